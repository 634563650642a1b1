using Whimsy.Engine;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>
/// A single component that survives scene changes. The newest one created becomes the
/// instance; when there is none, <see cref="Instance"/> finds an active one in the scene or
/// creates an object named after the type with "&lt;Singleton&gt;" and adds one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>The instance in <see cref="SingletonScope.Engine"/>, found or created when missing.</summary>
    public static T Instance
        => GetInstance(SingletonScope.Engine ?? throw new InvalidOperationException(
            $"{typeof(T).Name}.Instance needs the game's engine: call SingletonScope.Use(engine) in the composition root."));

    /// <summary>The instance in <paramref name="engine"/>, found or created when missing.</summary>
    public static T GetInstance(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_instance is { IsDestroyed: false } alive && alive.Engine == engine) return alive;
        _instance = FindActive(engine);
        if (_instance is not null) return _instance;
        var obj = engine.CreateObject(typeof(T).Name + "<Singleton>");
        // Adding the component runs its Awake, which stores it and keeps its object across scenes.
        return obj.AddComponent<T>();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _instance = SceneObject.GetComponent<T>();
        var root = SceneObject;
        while (root.Parent is not null) root = root.Parent;
        Engine.Scenes.KeepAcrossScenes(root);
    }

    private static T? FindActive(GameEngine engine)
    {
        foreach (var root in engine.Roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is { IsActiveAndEnabled: true }) return found;
        }
        return null;
    }
}
