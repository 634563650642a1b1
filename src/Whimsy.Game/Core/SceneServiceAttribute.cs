namespace Whimsy.Game.Core;

/// <summary>
/// Marks a component class whose live instance is a service of its engine (<see cref="SceneServices"/>):
/// fields of its type marked <see cref="InjectAttribute"/> receive it, and a missing one is an
/// error that says where it belongs (<see cref="Home"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneServiceAttribute : Attribute
{
    /// <summary>An attribute with no word on where the service lives.</summary>
    public SceneServiceAttribute()
    {
    }

    /// <summary>An attribute naming the scene or template that holds the service.</summary>
    public SceneServiceAttribute(string home) => Home = home;

    /// <summary>Which scene or template must hold the service, worded as the fix for its absence.</summary>
    public string? Home { get; }
}
