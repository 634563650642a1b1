namespace Whimsy.Engine.Scene;

/// <summary>One instantiation of a template in progress: maps the template's nodes to the new objects.</summary>
public sealed class TemplateInstance
{
    private readonly Dictionary<TemplateNode, SceneObject> _objects;

    internal TemplateInstance(Dictionary<TemplateNode, SceneObject> objects, SceneObject root)
    {
        _objects = objects;
        Root = root;
    }

    /// <summary>The new instance's root object.</summary>
    public SceneObject Root { get; }

    /// <summary>The new object made from <paramref name="node"/>.</summary>
    public SceneObject Resolve(TemplateNode node)
        => _objects.TryGetValue(node, out var obj)
            ? obj
            : throw new ArgumentException($"The node {node.Name} is not part of this template.", nameof(node));

    /// <summary>The first <typeparamref name="T"/> on the new object made from <paramref name="node"/>.</summary>
    public T Resolve<T>(TemplateNode node) where T : class
        => Resolve(node).GetComponent<T>()
            ?? throw new ArgumentException($"The node {node.Name} has no {typeof(T).Name}.", nameof(node));
}
