using Whimsy.Engine.Scene;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Engine.Content;

/// <summary>A place in a content file: its path inside the content folder and a 1-based line.</summary>
public readonly record struct Location(string File, int Line);

/// <summary>
/// The roots of a template or scene file as the loader read them, each object with where it was
/// written, and every mistake the loader found in the file (and the files it includes). Tools
/// that check content walk this tree rather than reading the files again.
/// </summary>
public sealed record LocatedTemplate(IReadOnlyList<LocatedObject> Roots, IReadOnlyList<ContentException> Errors);

/// <summary>
/// One object of a loaded file with where it was written: its template node, the place of the
/// object and of its active flag, its components and its children (in the node's order). A copy
/// of another template file keeps that file's places, except where the including file writes over
/// them.
/// </summary>
public sealed class LocatedObject
{
    private readonly List<LocatedObject> _children = new();
    private readonly List<LocatedComponent> _components = new();

    internal LocatedObject(TemplateNode node, Location at, LocatedObject? parent)
    {
        Node = node;
        At = at;
        ActiveAt = at;
        Parent = parent;
        parent?._children.Add(this);
    }

    /// <summary>The template node the loader built.</summary>
    public TemplateNode Node { get; }

    /// <summary>The object's name.</summary>
    public string Name => Node.Name;

    /// <summary>Where the object's mapping starts (in the included file, for a copy of one).</summary>
    public Location At { get; }

    /// <summary>Where its active flag was written last, or <see cref="At"/> when no file writes it.</summary>
    public Location ActiveAt { get; internal set; }

    /// <summary>The object it is a child of; null for a root.</summary>
    public LocatedObject? Parent { get; }

    /// <summary>Its children, in order.</summary>
    public IReadOnlyList<LocatedObject> Children => _children;

    /// <summary>Its components, in order.</summary>
    public IReadOnlyList<LocatedComponent> Components => _components;

    /// <summary>Its parents, nearest first.</summary>
    public IEnumerable<LocatedObject> Ancestors()
    {
        for (var n = Parent; n is not null; n = n.Parent) yield return n;
    }

    /// <summary>This object and everything under it, a parent before its children, children in order.</summary>
    public IEnumerable<LocatedObject> SelfAndDescendants()
    {
        var stack = new Stack<LocatedObject>([this]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (var i = n._children.Count - 1; i >= 0; i--) stack.Push(n._children[i]);
        }
    }

    /// <summary>
    /// A descendant by a path of names, the way <see cref="SceneObject.Find"/> finds it in a
    /// running game (the first child with a matching name at each step); null when there is none.
    /// </summary>
    public LocatedObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = current._children.FirstOrDefault(c => c.Name == part);
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal void Add(LocatedComponent component) => _components.Add(component);

    // A copy of this object and everything under it, for a file that includes it (the caller puts
    // the copy's node under its parent's node); the copy's nodes are new, its recipes and places are shared.
    internal LocatedObject Copy(LocatedObject? parent)
    {
        var source = Node;
        var node = new TemplateNode(source.Name)
        {
            Tag = source.Tag,
            Active = source.Active,
            Position = source.Position,
            Size = source.Size,
            Pivot = source.Pivot,
            Scale = source.Scale,
        };
        node.Components.AddRange(source.Components);
        var copy = new LocatedObject(node, At, parent) { ActiveAt = ActiveAt };
        foreach (var component in _components) copy._components.Add(component.On(copy));
        foreach (var child in _children) node.Children.Add(child.Copy(copy).Node);
        return copy;
    }
}

/// <summary>
/// One component of a loaded file with where it was written: its class, the place of the
/// component and of each field, the objects its fields name (as the loader resolved them), and a
/// <see cref="Draft"/> of it with the file's values.
/// </summary>
public sealed class LocatedComponent
{
    private readonly ContentServices _services;
    private readonly YamlMappingNode _fields;
    private readonly TemplateNode _written;
    private readonly TemplateTree _tree;
    private readonly Lazy<(Component Draft, List<(string Field, TemplateNode Target)> Targets)> _read;

    internal LocatedComponent(ContentServices services, Type type, Location at, YamlMappingNode fields, LocatedObject owner, TemplateNode written, TemplateTree tree)
        : this(services, type, at, fields, owner, written, tree, null)
    {
    }

    private LocatedComponent(ContentServices services, Type type, Location at, YamlMappingNode fields, LocatedObject owner, TemplateNode written, TemplateTree tree,
        Lazy<(Component, List<(string, TemplateNode)>)>? read)
    {
        _services = services;
        Type = type;
        At = at;
        _fields = fields;
        Owner = owner;
        _written = written;
        _tree = tree;
        _read = read ?? new Lazy<(Component, List<(string, TemplateNode)>)>(Read);
    }

    /// <summary>The component's class.</summary>
    public Type Type { get; }

    /// <summary>Where the component's tag was written.</summary>
    public Location At { get; }

    /// <summary>The object it is on.</summary>
    public LocatedObject Owner { get; }

    /// <summary>
    /// A component of <see cref="Type"/> with the values its file writes, on no object: fields that
    /// name objects or components of the file stay null (see <see cref="References"/>).
    /// </summary>
    public Component Draft => _read.Value.Draft;

    /// <summary>Where the value of <paramref name="field"/> (a field's name, from <c>nameof</c>) was written; null when the file does not write it.</summary>
    public Location? FieldAt(string field)
        => _fields.Children.TryGetValue(new YamlScalarNode(field), out var value) ? new Location(At.File, (int)value.Start.Line) : null;

    /// <summary>The objects of this tree its fields name, each with the component's field it is written in (lists and records included).</summary>
    public IEnumerable<(string Field, LocatedObject Target)> References()
    {
        foreach (var (field, target) in _read.Value.Targets)
            if (_tree.Follow(Owner, _written, target, o => o.Parent, (o, i) => o.Children[i]) is { } found)
                yield return (field, found);
    }

    internal LocatedComponent On(LocatedObject owner) => new(_services, Type, At, _fields, owner, _written, _tree, _read);

    // The loader has reported this file's mistakes; reading it again only collects the values.
    private (Component, List<(string, TemplateNode)>) Read()
    {
        var targets = new List<(string, TemplateNode)>();
        var draft = (Component)Activator.CreateInstance(Type)!;
        var reader = new ValueReader(_services, At.File, new List<ContentException>()) { Referenced = (field, node) => targets.Add((field, node)) };
        reader.Fill(Type, draft, _fields, new ValueReader.Scope(_written, _tree, null));
        return (draft, targets);
    }
}
