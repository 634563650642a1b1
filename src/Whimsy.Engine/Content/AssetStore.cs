using System.Reflection;
using Whimsy.Engine.Drawing;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NodeDeserializers;

namespace Whimsy.Engine.Content;

/// <summary>
/// Loads data assets from YAML files under the content folder. The file's root tag names the
/// asset's class ("--- !ItemInfo"); its keys are the class's public fields. A field of a data
/// asset type holds the other asset's path; sprites hold resource paths. Each path is loaded
/// once, so every reference to it is the same object. Mistakes are reported as
/// <see cref="ContentException"/> naming the file and line.
/// </summary>
public sealed class AssetStore
{
    private readonly string _root;
    private readonly Dictionary<string, DataAsset> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object>> _resolvers = new();
    private readonly IDeserializer _yaml;
    private bool _rootPending;

    /// <summary>
    /// A store over <paramref name="contentRoot"/> that knows the data asset classes of
    /// <paramref name="assemblies"/> and takes sprites from <paramref name="sprites"/>.
    /// </summary>
    public AssetStore(string contentRoot, SpriteLibrary sprites, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        _root = Path.GetFullPath(contentRoot ?? throw new ArgumentNullException(nameof(contentRoot)));
        var builder = new DeserializerBuilder()
            .WithNodeDeserializer(new ReferenceDeserializer(this), s => s.OnTop())
            .WithNodeDeserializer(inner => new AfterLoadDeserializer(inner), s => s.InsteadOf<ObjectNodeDeserializer>());
        foreach (var type in assemblies.Append(typeof(AssetStore).Assembly).Distinct().SelectMany(a => a.GetTypes()))
        {
            if (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition)
                builder = builder.WithTagMapping("!" + type.Name, type);
        }
        _yaml = builder.Build();
        AddResolver(sprites.Get);
    }

    /// <summary>The content folder.</summary>
    public string ContentRoot => _root;

    /// <summary>Teaches the store to turn a path into a <typeparamref name="T"/> where a field of that type is given as text.</summary>
    public void AddResolver<T>(Func<string, T> resolve) where T : class
    {
        ArgumentNullException.ThrowIfNull(resolve);
        _resolvers[typeof(T)] = path => resolve(path);
    }

    /// <summary>The asset at <paramref name="assetPath"/> (relative to the content folder), loading it on first use.</summary>
    public T Load<T>(string assetPath) where T : DataAsset
    {
        var asset = Load(assetPath);
        return asset as T ?? throw new ContentException(Normalise(assetPath), 0, $"is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>The asset at <paramref name="assetPath"/>, of whatever class its file names.</summary>
    public DataAsset Load(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        lock (Gate) return LoadHeld(Normalise(assetPath));
    }

    /// <summary>
    /// Held while content files are read and their caches change, here and by the template loader
    /// over the same folder, so a scene can be read on a worker while the main thread goes on.
    /// </summary>
    internal object Gate { get; } = new();

    private DataAsset LoadHeld(string path)
    {
        if (_loaded.TryGetValue(path, out var cached)) return cached;
        var full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(path, 0, "points outside the content folder.");
        if (!File.Exists(full)) throw new ContentException(path, 0, "file not found.");
        if (!_loading.Add(path)) throw new ContentException(path, 0, "refers back to itself through other assets.");
        var wasPending = _rootPending;
        try
        {
            object? value;
            try
            {
                _rootPending = true;
                var text = ContentPaths.ReadText(path, full);
                // The deserializer reads recursively: a file nested without end is refused first.
                ContentYaml.CheckSyntax(path, text);
                value = _yaml.Deserialize(text, typeof(object));
            }
            catch (YamlException e)
            {
                // A mistake inside a referenced file is reported where it is, not where the reference is.
                if (e.InnerException is ContentException { Line: > 0 } nested) throw nested;
                var problem = e.InnerException is { } inner && e.Message.StartsWith("Exception during deserialization", StringComparison.Ordinal)
                    ? inner.Message
                    : e.Message;
                throw new ContentException(path, (int)e.Start.Line, Friendly(problem), e);
            }
            if (value is not DataAsset asset)
                throw new ContentException(path, 1, "does not start with the tag of a data asset class (for example \"--- !ItemInfo\").");
            asset.AssetPath = path;
            asset.Name = Path.GetFileNameWithoutExtension(path);
            _loaded[path] = asset;
            return asset;
        }
        finally
        {
            _rootPending = wasPending;
            _loading.Remove(path);
        }
    }

    // YamlDotNet names .NET types and properties; a designer thinks in asset classes and fields.
    private static string Friendly(string problem)
    {
        var m = System.Text.RegularExpressions.Regex.Match(problem, "^Property '(.+)' not found on type '(?:.+\\.)?(.+)'\\.$");
        return m.Success ? $"{m.Groups[2].Value} has no field {m.Groups[1].Value}" : problem;
    }

    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');

    private sealed class ReferenceDeserializer(AssetStore store) : INodeDeserializer
    {
        public bool Deserialize(IParser reader, Type expectedType, Func<IParser, Type, object?> nestedObjectDeserializer, out object? value, ObjectDeserializer rootDeserializer)
        {
            value = null;
            if (store._rootPending)
            {
                // The file's own root mapping is the asset itself: the normal object reader takes it.
                store._rootPending = false;
                return false;
            }
            var isAsset = typeof(DataAsset).IsAssignableFrom(expectedType);
            var resolver = store._resolvers.GetValueOrDefault(expectedType);
            if (!isAsset && resolver is null) return false;
            if (!reader.TryConsume<Scalar>(out var scalar))
            {
                var at = reader.Current?.Start ?? Mark.Empty;
                throw new YamlException(at, at, $"A {expectedType.Name} is written as a path.");
            }
            if (scalar.Value.Length == 0 || scalar.Value == "~" || scalar.Value == "null") return true;
            if (!isAsset && !ContentPaths.IsInside(store._root, scalar.Value))
                throw new YamlException(scalar.Start, scalar.End, $"{ContentYaml.Quoted(scalar.Value)} points outside the content folder; give a path inside it.");
            try
            {
                value = isAsset ? store.Load(scalar.Value) : resolver!(scalar.Value);
            }
            catch (ContentException e) when (isAsset && e.Line == 0)
            {
                throw new YamlException(scalar.Start, scalar.End, $"{scalar.Value}: {e.Problem}");
            }
            if (isAsset && !expectedType.IsInstanceOfType(value))
                throw new YamlException(scalar.Start, scalar.End, $"{scalar.Value} is a {value!.GetType().Name}, not a {expectedType.Name}.");
            return true;
        }
    }

    private sealed class AfterLoadDeserializer(INodeDeserializer inner) : INodeDeserializer
    {
        public bool Deserialize(IParser reader, Type expectedType, Func<IParser, Type, object?> nestedObjectDeserializer, out object? value, ObjectDeserializer rootDeserializer)
        {
            var start = reader.Current?.Start ?? Mark.Empty;
            if (!inner.Deserialize(reader, expectedType, nestedObjectDeserializer, out value, rootDeserializer)) return false;
            if (value is IAfterLoad after)
            {
                try
                {
                    after.OnAfterLoad();
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
                {
                    throw new YamlException(start, start, e.Message, e);
                }
            }
            return true;
        }
    }
}
