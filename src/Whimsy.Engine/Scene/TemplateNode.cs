using System.Numerics;

namespace Whimsy.Engine.Scene;

/// <summary>One object of a template: its name, tag, active flag, rectangle, component recipes and children.</summary>
public sealed class TemplateNode
{
    /// <summary>A node named <paramref name="name"/>.</summary>
    public TemplateNode(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Local position in canvas units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Rectangle size in canvas units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Pivot inside the rectangle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Local scale.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Component recipes in component order.</summary>
    public List<ComponentRecipe> Components { get; } = new();

    /// <summary>Child nodes in order.</summary>
    public List<TemplateNode> Children { get; } = new();

    /// <summary>Adds a component recipe and returns this node, for building in code.</summary>
    public TemplateNode With(ComponentRecipe recipe)
    {
        Components.Add(recipe ?? throw new ArgumentNullException(nameof(recipe)));
        return this;
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> set up by <paramref name="configure"/>.</summary>
    public TemplateNode With<T>(Action<T>? configure = null) where T : Component, new()
        => With(ComponentRecipe.Of<T>(configure ?? (_ => { })));

    /// <summary>Adds child nodes and returns this node.</summary>
    public TemplateNode Add(params TemplateNode[] children)
    {
        foreach (var child in children)
            Children.Add(child ?? throw new ArgumentNullException(nameof(children)));
        return this;
    }
}
