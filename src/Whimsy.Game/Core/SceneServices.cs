using System.Reflection;
using Whimsy.Engine;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>
/// The single components and references of one engine that the rest of the game reaches: the
/// scene services (scene manager, sound manager, text table, endings page, mini-game managers,
/// host bridge) and the two references of <see cref="ReferenceHandler"/>. The field injector
/// fills <see cref="InjectAttribute"/> fields of these types from here, and every static
/// <c>Instance</c> of the game is a one-line facade over it. Two engines never share one.
/// </summary>
/// <remarks>
/// Registration order, the one place it is defined: a scene service registers itself when its
/// component is created (its <c>Awake</c>; the sound manager's first <c>OnEnable</c>) and leaves
/// when it is destroyed. A scene file or template injects every component before any of them
/// wakes, and the injector finds a scene service of that same scene even before it has
/// registered, so injected fields never depend on the order of objects in a file. Code that
/// looks a service up itself (<see cref="Require{T}(string)"/>, <see cref="Optional{T}"/>) does so from
/// <c>Start</c> on, from player input or from commands, all of which run after every
/// <c>Awake</c> of the scene that holds the service. The language service joins in its
/// initialise call, the save store when "InitialSQLHandler" completes.
/// </remarks>
public sealed class SceneServices
{
    private readonly Dictionary<Type, object> _items = new();

    private SceneServices()
    {
    }

    /// <summary>The scope of <paramref name="engine"/>, made on first use.</summary>
    public static SceneServices Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The engine keeps per-engine state for the game; this scope is the game's only entry in it.
        if (engine.Singletons.Find<SceneServices>() is { } scope) return scope;
        scope = new SceneServices();
        engine.Singletons.Set(scope);
        return scope;
    }

    /// <summary>The scope of the running engine (<see cref="GameEngine.Current"/>), or null outside a step.</summary>
    public static SceneServices? Current => GameEngine.Current is { } engine ? Of(engine) : null;

    /// <summary>Makes <paramref name="service"/> this engine's <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(T service) where T : class
        => _items[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Forgets <paramref name="service"/> if it is this engine's <typeparamref name="T"/>; a newer one stays.</summary>
    public void Unregister<T>(T service) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service)) _items.Remove(typeof(T));
    }

    /// <summary>
    /// The live <typeparamref name="T"/>, or null. Only for callers to whom its absence is a normal
    /// case; each says why at the call.
    /// </summary>
    public T? Optional<T>() where T : class => (T?)Find(typeof(T));

    /// <summary>The live <typeparamref name="T"/>; its absence is a mistake in the scenes or the start-up, named in the error.</summary>
    /// <param name="asker">Who needs it, for the message: a component's type and path.</param>
    public T Require<T>(string asker) where T : class
        => Optional<T>() ?? throw new InvalidOperationException($"{asker} needs a {typeof(T).Name}, and there is none: {Fix(typeof(T))}.");

    /// <summary>The live <typeparamref name="T"/> for <paramref name="asker"/>; see <see cref="Require{T}(string)"/>.</summary>
    public T Require<T>(Component asker) where T : class
    {
        ArgumentNullException.ThrowIfNull(asker);
        return Require<T>($"{asker.GetType().Name} on {asker.SceneObject.Path}");
    }

    internal object? Find(Type type)
        => _items.TryGetValue(type, out var item) && item is not Component { IsDestroyed: true } ? item : null;

    /// <summary>What to do when <paramref name="type"/> is missing: where it lives, or which start-up step provides it.</summary>
    internal static string Fix(Type type)
        => type.GetCustomAttribute<SceneServiceAttribute>()?.Home is { Length: > 0 } home
            ? home
            : $"{type.Name} joins this engine's scene services during start-up (GameServices.Build and Initialize); build the registry and run its initialise calls first";
}
