namespace Whimsy.Game.Core;

/// <summary>Marks a field of a component that the service registry fills before the component's first callback.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
}
