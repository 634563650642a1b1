namespace Whimsy.Engine.Scene;

/// <summary>One configured call: the method named <see cref="Method"/> on the components of <see cref="Target"/>, with an optional text argument.</summary>
public sealed class CallbackEntry
{
    /// <summary>The object whose components are called.</summary>
    public SceneObject? Target;

    /// <summary>The method's name.</summary>
    public string Method = string.Empty;

    /// <summary>A text argument; null calls a method without parameters.</summary>
    public string? Argument;
}
