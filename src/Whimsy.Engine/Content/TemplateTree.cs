using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Content;

/// <summary>
/// The nodes of one file's object tree, with their parents and ids. References are checked
/// against the nodes when the file loads, and followed in a new instance by the same route (up
/// so many parents, then down by child positions), so they hold in every copy of the file.
/// </summary>
internal sealed class TemplateTree
{
    private readonly Dictionary<TemplateNode, TemplateNode?> _parents = new(ReferenceEqualityComparer.Instance);

    public TemplateTree(TemplateNode root)
    {
        Root = root;
        _parents[root] = null;
    }

    public TemplateNode Root { get; }

    public Dictionary<string, TemplateNode> Ids { get; } = new(StringComparer.Ordinal);

    public void Add(TemplateNode node, TemplateNode parent) => _parents[node] = parent;

    /// <summary>"#id", "/a/b" from the file's root, or a path relative to <paramref name="from"/> where ".." goes up.</summary>
    public (TemplateNode? Node, string Problem) Resolve(TemplateNode from, string reference)
    {
        if (reference.StartsWith('#'))
            return Ids.TryGetValue(reference[1..], out var byId) ? (byId, "") : (null, "names no id of this file");
        var current = reference.StartsWith('/') ? Root : from;
        var parts = reference.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (reference.StartsWith('/') && parts.Length > 0 && parts[0] == Root.Name) parts = parts[1..];
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..")
            {
                current = _parents.GetValueOrDefault(current);
                if (current is null) return (null, "goes above the file's root object");
                continue;
            }
            var matches = current.Children.Where(c => c.Name == part).Take(2).ToList();
            if (matches.Count == 0) return (null, $"names no object of this file (nothing called {part} under {current.Name})");
            if (matches.Count > 1) return (null, $"is ambiguous: {current.Name} has several children called {part}; give one an id");
            current = matches[0];
        }
        return (current, "");
    }

    /// <summary>The object in an instance that stands where <paramref name="target"/> stands, seen from <paramref name="ownerObject"/> (made from <paramref name="owner"/>).</summary>
    public SceneObject Follow(SceneObject ownerObject, TemplateNode owner, TemplateNode target)
        => Follow(ownerObject, owner, target, o => o.Parent, (o, i) => o.GetChild(i))
           ?? throw new InvalidOperationException("The instance is shallower than its template.");

    /// <summary>
    /// The route from <paramref name="owner"/> to <paramref name="target"/> (up to their common
    /// ancestor, then down by child positions), walked from <paramref name="start"/> in any tree
    /// made from this one; null when that tree is shallower.
    /// </summary>
    public T? Follow<T>(T start, TemplateNode owner, TemplateNode target, Func<T, T?> parent, Func<T, int, T> child) where T : class
    {
        var ownerChain = Chain(owner);
        var targetChain = Chain(target);
        var common = 0;
        while (common < ownerChain.Count && common < targetChain.Count && ReferenceEquals(ownerChain[common], targetChain[common])) common++;
        T? current = start;
        for (var up = ownerChain.Count - common; up > 0 && current is not null; up--) current = parent(current);
        if (current is null) return null;
        for (var i = common; i < targetChain.Count; i++)
            current = child(current, targetChain[i - 1].Children.IndexOf(targetChain[i]));
        return current;
    }

    private List<TemplateNode> Chain(TemplateNode node)
    {
        var chain = new List<TemplateNode>();
        for (TemplateNode? n = node; n is not null; n = _parents.GetValueOrDefault(n)) chain.Add(n);
        chain.Reverse();
        return chain;
    }
}
