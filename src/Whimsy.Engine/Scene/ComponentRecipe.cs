namespace Whimsy.Engine.Scene;

/// <summary>
/// How one component of a template is made: its type, whether it starts enabled, and how its
/// fields are set once every object and component of the new instance exists.
/// </summary>
public sealed class ComponentRecipe
{
    /// <summary>A recipe for a component of <paramref name="componentType"/>.</summary>
    public ComponentRecipe(Type componentType, Action<Component, TemplateInstance>? configure = null, bool enabled = true)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract || componentType.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{componentType.Name} must be a concrete component with a public parameterless constructor.", nameof(componentType));
        ComponentType = componentType;
        Configure = configure;
        Enabled = enabled;
    }

    /// <summary>The type of component made.</summary>
    public Type ComponentType { get; }

    /// <summary>Sets the new component's fields; references into the same instance resolve through the <see cref="TemplateInstance"/>.</summary>
    public Action<Component, TemplateInstance>? Configure { get; }

    /// <summary>Whether the component starts enabled.</summary>
    public bool Enabled { get; }

    /// <summary>A typed recipe.</summary>
    public static ComponentRecipe Of<T>(Action<T, TemplateInstance>? configure = null, bool enabled = true) where T : Component, new()
        => new(typeof(T), configure is null ? null : (c, i) => configure((T)c, i), enabled);

    /// <summary>A typed recipe whose fields do not refer to other parts of the template.</summary>
    public static ComponentRecipe Of<T>(Action<T> configure, bool enabled = true) where T : Component, new()
        => new(typeof(T), (c, _) => configure((T)c), enabled);
}
