using System.Globalization;
using System.Numerics;
using Whimsy.Engine.Scene;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Engine.Content;

/// <summary>
/// Reads scene and template files: trees of objects (name, id, tag, active, position, size,
/// pivot, scale, components, children), where a component is a YAML tag of its class name with
/// its fields, and a child may be a copy of another template file ("template:"). Every value and
/// reference is checked when the file loads; each file is read once. The same read keeps where
/// each object, component and field was written, for tools that check content (<see cref="Locate"/>).
/// </summary>
public sealed class TemplateLoader
{
    /// <summary>
    /// Used for the wording of the unknown-field message; the switch in ReadObject decides what is
    /// accepted, so a new key has to go in both.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "id", "tag", "active", "position", "size", "pivot", "scale", "components", "children", "template" };

    private readonly ContentServices _services;
    private readonly Dictionary<string, FileRead> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> _texts = new(StringComparer.Ordinal);

    internal TemplateLoader(ContentServices services) => _services = services;

    /// <summary>The template in the file <paramref name="path"/> (its only root); throws <see cref="ContentException"/> on the first mistake.</summary>
    public ObjectTemplate Load(string path)
    {
        // LoadScene throws on any mistake first, so the count is judged for a clean file; an empty
        // roots list ends here as "has 0 root objects".
        var roots = LoadScene(path);
        return roots.Count == 1 ? roots[0] : throw new ContentException(Normalise(path), 1, $"has {roots.Count} root objects; a template has one.");
    }

    /// <summary>The root templates of a scene file; throws <see cref="ContentException"/> on the first mistake.</summary>
    public IReadOnlyList<ObjectTemplate> LoadScene(string path)
    {
        var errors = new List<ContentException>();
        var roots = Read(Normalise(path), errors).Templates;
        if (errors.Count > 0)
            throw new ContentException(errors[0].File, errors[0].Line, errors[0].Problem + (errors.Count > 1 ? $" (and {errors.Count - 1} more mistakes; run whimsy-studio lint)" : ""));
        return roots;
    }

    /// <summary>Every mistake in the file <paramref name="path"/> (and the files it uses), for the linter.</summary>
    public List<ContentException> Check(string path)
    {
        var errors = new List<ContentException>();
        Read(Normalise(path), errors);
        return errors;
    }

    /// <summary>
    /// The roots of the file <paramref name="path"/> with where each object, component and field
    /// was written, and every mistake in it (and the files it uses); for tools that check content.
    /// </summary>
    public LocatedTemplate Locate(string path)
    {
        var errors = new List<ContentException>();
        var read = Read(Normalise(path), errors);
        return new LocatedTemplate(read.Located, errors);
    }


    /// <summary>Forgets every file read (templates and the text files they name), so the next load reads them from disk again.</summary>
    public void Clear()
    {
        lock (_services.Assets.Gate)
        {
            _files.Clear();
            _texts.Clear();
        }
    }

    /// <summary>The text file at <paramref name="path"/> (a merged text table in whole), read from disk the first time only.</summary>
    internal TextAsset Text(string path)
    {
        lock (_services.Assets.Gate)
        {
            if (!_texts.TryGetValue(path, out var text))
            {
                text = new TextAsset(path, TextTables.Read(_services.ContentRoot, path));
                _texts[path] = text;
            }
            return text;
        }
    }

    // One file as read: its templates, and the same trees with where each part was written.
    private sealed record FileRead(IReadOnlyList<ObjectTemplate> Templates, IReadOnlyList<LocatedObject> Located)
    {
        public static readonly FileRead None = new([], []);
    }

    private FileRead Read(string path, List<ContentException> errors)
    {
        lock (_services.Assets.Gate) return ReadHeld(path, errors);
    }

    private FileRead ReadHeld(string path, List<ContentException> errors)
    {
        if (_files.TryGetValue(path, out var cached)) return cached;
        var full = Path.GetFullPath(Path.Combine(_services.ContentRoot, path));
        if (!full.StartsWith(_services.ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            errors.Add(new ContentException(path, 0, "points outside the content folder."));
            return FileRead.None;
        }
        if (!File.Exists(full))
        {
            errors.Add(new ContentException(path, 0, "file not found."));
            return FileRead.None;
        }
        if (!_loading.Add(path))
        {
            errors.Add(new ContentException(path, 0, "includes itself through its templates."));
            return FileRead.None;
        }
        var before = errors.Count;
        try
        {
            YamlStream stream;
            try
            {
                stream = ContentYaml.Load(path, ContentPaths.ReadText(path, full));
            }
            catch (ContentException e)
            {
                errors.Add(e);
                return FileRead.None;
            }
            if (stream.Documents.Count != 1 || stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                errors.Add(new ContentException(path, 1, "must hold one object (a mapping with a name) or a scene (a mapping with roots)."));
                return FileRead.None;
            }
            var reader = new ValueReader(_services, path, errors);
            var result = new List<LocatedObject>();
            if (root.Children.ContainsKey(new YamlScalarNode("roots")))
            {
                foreach (var (k, _) in root.Children)
                    if (((YamlScalarNode)k).Value is not ("roots" or "scene"))
                        errors.Add(new ContentException(path, (int)k.Start.Line, $"a scene file has only scene and roots, not {((YamlScalarNode)k).Value}"));
                if (root["roots"] is not YamlSequenceNode list)
                    errors.Add(new ContentException(path, (int)root["roots"].Start.Line, "roots must be a list of objects"));
                else
                    foreach (var item in list) result.Add(ReadRoot(item, path, reader, errors));
            }
            else result.Add(ReadRoot(root, path, reader, errors));
            var read = new FileRead(result.Select(r => new ObjectTemplate(r.Node, path)).ToList(), result);
            // A file with mistakes is not kept: the next load reports them again.
            if (errors.Count == before) _files[path] = read;
            return read;
        }
        finally
        {
            _loading.Remove(path);
        }
    }

    private LocatedObject ReadRoot(YamlNode node, string path, ValueReader reader, List<ContentException> errors)
        => ReadObject(node, path, reader, errors, new TemplateTree(new TemplateNode("?")), parentAt: null, pending: new List<Action>());

    private LocatedObject ReadObject(YamlNode yaml, string path, ValueReader reader, List<ContentException> errors, TemplateTree tree, LocatedObject? parentAt, List<Action> pending)
    {
        var parent = parentAt?.Node;
        var at = new Location(path, (int)yaml.Start.Line);
        if (yaml is not YamlMappingNode map)
        {
            errors.Add(new ContentException(path, at.Line, "expected an object (a mapping with a name)"));
            return New(new TemplateNode("?"));
        }
        LocatedObject New(TemplateNode made)
        {
            parent?.Children.Add(made);
            return new LocatedObject(made, at, parentAt);
        }
        string Text(string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value ?? "" : "";
        bool Has(string key) => map.Children.ContainsKey(new YamlScalarNode(key));

        LocatedObject located;
        if (Has("template"))
        {
            var included = Read(Text("template"), errors).Located;
            if (included.Count != 1)
            {
                if (included.Count > 1) errors.Add(new ContentException(path, (int)map["template"].Start.Line, $"{Text("template")} has several roots; include a file with one"));
                located = New(new TemplateNode(Has("name") ? Text("name") : "?"));
            }
            else
            {
                located = included[0].Copy(parentAt);
                parent?.Children.Add(located.Node);
            }
        }
        else
        {
            if (!Has("name")) errors.Add(new ContentException(path, (int)map.Start.Line, "an object needs a name"));
            located = New(new TemplateNode(Has("name") ? Text("name") : "?"));
        }
        var node = located.Node;
        if (parent is null) tree = Retarget(tree, node);
        else tree.Add(node, parent);
        // Children copied from an included file belong to this file's tree too.
        RegisterCopy(tree, node);

        foreach (var (keyNode, value) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            var line = (int)keyNode.Start.Line;
            switch (key)
            {
                case "name": node.Name = Text("name"); break;
                case "template": break;
                case "id":
                    var id = Text("id");
                    if (!tree.Ids.TryAdd(id, node)) errors.Add(new ContentException(path, line, $"the id {id} is used twice in this file"));
                    break;
                case "tag": node.Tag = Text("tag"); break;
                case "active":
                    node.Active = reader.Read(value, typeof(bool), Scope(node, tree)) is true;
                    located.ActiveAt = new Location(path, line);
                    break;
                case "position": node.Position = (Vector2)reader.Read(value, typeof(Vector2), Scope(node, tree))!; break;
                case "size": node.Size = (Vector2)reader.Read(value, typeof(Vector2), Scope(node, tree))!; break;
                case "pivot": node.Pivot = (Vector2)reader.Read(value, typeof(Vector2), Scope(node, tree))!; break;
                case "scale": node.Scale = (Vector2)reader.Read(value, typeof(Vector2), Scope(node, tree))!; break;
                case "components":
                    if (value is not YamlSequenceNode components) errors.Add(new ContentException(path, line, "components must be a list of tagged components (- !Image {...})"));
                    else foreach (var c in components) ReadComponent(c, path, reader, errors, tree, located, pending);
                    break;
                case "children":
                    if (value is not YamlSequenceNode children) errors.Add(new ContentException(path, line, "children must be a list of objects"));
                    else foreach (var child in children) ReadObject(child, path, reader, errors, tree, located, pending);
                    break;
                default:
                    errors.Add(new ContentException(path, line, $"an object has no field {key}; use one of {string.Join(", ", ObjectKeys)}"));
                    break;
            }
        }
        // Fields are checked once the whole tree is known, so references may point forward.
        if (parent is null) foreach (var check in pending) check();
        return located;
    }

    private void ReadComponent(YamlNode yaml, string path, ValueReader reader, List<ContentException> errors, TemplateTree tree, LocatedObject ownerAt, List<Action> pending)
    {
        var owner = ownerAt.Node;
        var tag = yaml.Tag.IsEmpty ? "" : yaml.Tag.Value.TrimStart('!');
        var type = tag.Length == 0 ? null : _services.Components.Find(tag);
        if (type is null)
        {
            errors.Add(new ContentException(path, (int)yaml.Start.Line, tag.Length == 0
                ? "a component needs its class as a tag, for example - !Image {}"
                : $"there is no component called {tag}"));
            return;
        }
        var map = yaml as YamlMappingNode ?? (yaml is YamlScalarNode { Value: "" or null } ? new YamlMappingNode() : null);
        if (map is null)
        {
            errors.Add(new ContentException(path, (int)yaml.Start.Line, $"the fields of {tag} must be a mapping"));
            return;
        }
        // The fields are read once, when the file is: each new instance is given its values from that read.
        Action<object, ValueReader.Making>? fill = null;
        pending.Add(() =>
        {
            var before = errors.Count;
            reader.Fill(type, null, map, Scope(owner, tree));
            if (errors.Count == before) fill = new ValueReader(_services, path, []).Compile(type, map, Scope(owner, tree));
        });
        ownerAt.Add(new LocatedComponent(_services, type, new Location(path, (int)yaml.Start.Line), map, ownerAt, owner, tree));
        owner.Components.Add(new ComponentRecipe(type, (component, _) =>
        {
            var late = new List<ContentException>();
            var scope = new ValueReader.Scope(owner, tree, component);
            if (fill is not null) fill(component, new ValueReader.Making(scope, late));
            else new ValueReader(_services, path, late).Fill(type, component, map, scope);
            if (late.Count > 0) throw late[0];
        }));
    }

    private static ValueReader.Scope Scope(TemplateNode owner, TemplateTree tree) => new(owner, tree, null);

    // The file's root is only known once its first mapping is read; the tree is remade around it.
    private static TemplateTree Retarget(TemplateTree old, TemplateNode root)
    {
        var tree = new TemplateTree(root);
        foreach (var (id, n) in old.Ids) tree.Ids[id] = n;
        return tree;
    }

    /// <summary>
    /// Adds the descendants but not the node itself, which the caller has placed. It has to run
    /// before the children key is read, as those children add themselves.
    /// </summary>
    private static void RegisterCopy(TemplateTree tree, TemplateNode node)
    {
        foreach (var child in node.Children)
        {
            tree.Add(child, node);
            RegisterCopy(tree, child);
        }
    }

    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');
}
