using System.Collections.Concurrent;
using System.Reflection;
using Whimsy.Engine;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>
/// Fills the <see cref="InjectAttribute"/> fields of components from the service registry, or,
/// for scene services, from the engine's <see cref="SceneServices"/> (or, while the scene that holds
/// one is still being created, from that scene). A field that cannot be filled is an error naming
/// the component, the field, the missing service and where it belongs.
/// </summary>
public sealed class FieldInjector : IComponentInjector
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, bool> MarkedSceneService = new();
    private readonly ConcurrentDictionary<Type, bool> _sceneService = new();
    private readonly IServiceProvider _services;
    private readonly GameEngine _engine;
    private Dictionary<Type, Component?>? _subtreeFound;

    /// <summary>An injector over <paramref name="services"/> for the scene of <paramref name="engine"/>.</summary>
    public FieldInjector(IServiceProvider services, GameEngine engine)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <inheritdoc />
    public void Inject(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        List<string>? missing = null;
        foreach (var field in Fields.GetOrAdd(component.GetType(), FindFields))
        {
            var value = Resolve(field.FieldType);
            if (value is null) (missing ??= []).Add($"field {field.Name} needs a {field.FieldType.Name}, which {Provider(field.FieldType)}");
            else field.SetValue(component, value);
        }
        if (missing is not null)
            throw new InvalidOperationException($"{component.GetType().Name} on {component.SceneObject.Path} cannot be injected: {string.Join("; ", missing)}.");
    }

    private object? Resolve(Type type)
    {
        if (!IsSceneService(type)) return _services.GetService(type);
        // One that is leaving with its scene does not serve the scene that replaces it.
        if (SceneServices.Of(_engine).Find(type) is { } registered && !(registered is Component leaving && Leaving(leaving.SceneObject))) return registered;
        // Injection of a scene runs before any of its components wakes and registers itself.
        if (_subtreeFound is { } kept && kept.TryGetValue(type, out var known)) return known;
        Component? result = null;
        foreach (var root in _engine.Roots)
        {
            if (root.IsDestroying) continue;
            if (Search(root, type) is { } found)
            {
                result = found;
                break;
            }
        }
        _subtreeFound?.Add(type, result);
        return result;
    }

    /// <inheritdoc />
    /// <remarks>While a subtree is injected, each scene service found by walking the scene is kept for its next asker.</remarks>
    public IDisposable? BeginSubtree()
    {
        // A nested subtree (made by a component's injection) keeps the outer one's finds.
        if (_subtreeFound is not null) return null;
        _subtreeFound = new Dictionary<Type, Component?>();
        return new SubtreeEnd(this);
    }

    private sealed class SubtreeEnd(FieldInjector injector) : IDisposable
    {
        public void Dispose() => injector._subtreeFound = null;
    }

    // The first scene service of the type in the tree, depth first, inactive objects included.
    private static Component? Search(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && IsMarked(c.GetType())) return c;
        for (var i = 0; i < obj.Children.Count; i++)
            if (Search(obj.GetChild(i), type) is { } found) return found;
        return null;
    }

    private static bool IsMarked(Type type) => MarkedSceneService.GetOrAdd(type, static t => t.GetCustomAttribute<SceneServiceAttribute>() is not null);

    private static bool Leaving(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.IsDestroying) return true;
        return false;
    }

    // A scene service is asked for by its class, or by an interface only scene components provide.
    private bool IsSceneService(Type type)
        => _sceneService.GetOrAdd(type, t => IsMarked(t) || (t.IsInterface && _services.GetService(t) is null));

    private string Provider(Type type)
        => !IsSceneService(type)
            ? "the service registry does not provide"
            : "no loaded scene provides: " + SceneServices.Fix(type);

    private static FieldInfo[] FindFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<InjectAttribute>() is not null) result.Add(f);
        }
        return result.ToArray();
    }
}
