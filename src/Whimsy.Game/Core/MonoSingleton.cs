using Whimsy.Engine;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>
/// A single component that survives scene changes, one per engine. The newest one created
/// becomes its engine's instance; when there is none, <see cref="Instance"/> finds an active one
/// in the scene or creates an object named after the type with "&lt;Singleton&gt;" and adds one.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    /// <summary>The instance in the running engine (<see cref="GameEngine.Current"/>), found or created when missing.</summary>
    public static T Instance
        => GetInstance(GameEngine.Current ?? throw new InvalidOperationException(
            $"{typeof(T).Name}.Instance is read while an engine runs (a step, an instantiation, or inside engine.MakeCurrent())."));

    /// <summary>The instance in <paramref name="engine"/>, found or created when missing.</summary>
    public static T GetInstance(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Absence is normal here: the first read creates the instance.
        var scope = SceneServices.Of(engine);
        if (scope.Optional<T>() is { } alive) return alive;
        if (FindActive(engine) is { } found)
        {
            scope.Register(found);
            return found;
        }
        var obj = engine.CreateObject(typeof(T).Name + "<Singleton>");
        // Adding the component runs its Awake, which registers it and keeps its object across scenes.
        return obj.AddComponent<T>();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        SceneServices.Of(Engine).Register(SceneObject.GetComponent<T>()!);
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
