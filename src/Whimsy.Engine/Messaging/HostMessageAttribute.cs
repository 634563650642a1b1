namespace Whimsy.Engine.Messaging;

/// <summary>
/// Marks a component method that the host may call by name through <see cref="HostMessenger"/>.
/// Only marked methods are ever reached: a host message naming any other method is logged once and ignored.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class HostMessageAttribute : Attribute
{
}
