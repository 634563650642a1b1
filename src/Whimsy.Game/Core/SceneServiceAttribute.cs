namespace Whimsy.Game.Core;

/// <summary>
/// Marks a component class whose instance in the running scene is a service: fields of its type
/// marked <see cref="InjectAttribute"/> receive the scene's instance. The game scene provides its
/// scene manager this way.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneServiceAttribute : Attribute
{
}
