using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Scenes;

/// <summary>
/// A scene the engine can load by build index: a name and a loader that produces its root
/// templates. The loader may run off the main thread and must not touch live objects; it
/// reports its progress from 0 to 1.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>A scene named <paramref name="name"/> whose roots come from <paramref name="load"/>.</summary>
    public SceneDefinition(string name, Func<IProgress<float>, CancellationToken, Task<IReadOnlyList<ObjectTemplate>>> load)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Load = load ?? throw new ArgumentNullException(nameof(load));
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Produces the root templates of the scene.</summary>
    public Func<IProgress<float>, CancellationToken, Task<IReadOnlyList<ObjectTemplate>>> Load { get; }

    /// <summary>A scene whose roots are ready-made templates.</summary>
    public static SceneDefinition FromTemplates(string name, params ObjectTemplate[] roots)
    {
        IReadOnlyList<ObjectTemplate> list = roots;
        return new SceneDefinition(name, (progress, _) =>
        {
            progress.Report(1f);
            return Task.FromResult(list);
        });
    }
}
