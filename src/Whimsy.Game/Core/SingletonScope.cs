using Whimsy.Engine;

namespace Whimsy.Game.Core;

/// <summary>
/// The engine in which <see cref="MonoSingleton{T}.Instance"/> finds or creates its component.
/// The composition root sets it once; tests set their own around the code they run.
/// </summary>
public static class SingletonScope
{
    /// <summary>The engine single components live in, if one has been set.</summary>
    public static GameEngine? Engine { get; private set; }

    /// <summary>Makes <paramref name="engine"/> the engine of single components until the result is disposed.</summary>
    public static IDisposable Use(GameEngine engine)
    {
        var previous = Engine;
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        return new Restore(previous);
    }

    private sealed class Restore(GameEngine? previous) : IDisposable
    {
        public void Dispose() => Engine = previous;
    }
}
