using R3;

namespace Whimsy.Engine.Scenes;

/// <summary>
/// A scene being loaded. <see cref="Progress"/> climbs from 0 to 0.9 while the scene is prepared
/// and stays there until <see cref="AllowSceneActivation"/> is true; activation swaps the scene
/// in, sets progress to 1 and <see cref="IsDone"/>.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly Subject<Unit> _completed = new();
    private volatile float _preparation;

    internal SceneLoadOperation(int buildIndex, SceneDefinition definition)
    {
        BuildIndex = buildIndex;
        Definition = definition;
    }

    /// <summary>The build index being loaded.</summary>
    public int BuildIndex { get; }

    /// <summary>Whether the scene may replace the current one as soon as it is ready.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while preparing, 0.9 while held, 1 once active.</summary>
    public float Progress => IsDone ? 1f : Preparation is { IsCompletedSuccessfully: true } ? 0.9f : _preparation * 0.9f;

    /// <summary>True once the scene is active, or the load has failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Why the load failed, if it did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Whether the load was given up before its scene became active (see <see cref="Abandon"/>).</summary>
    public bool IsAbandoned { get; private set; }

    /// <summary>
    /// Gives up a load that has not activated yet: its scene never becomes active and the loads
    /// asked for after it no longer wait behind it. <see cref="Completed"/> fails with an
    /// <see cref="OperationCanceledException"/>. Does nothing once the load is done.
    /// </summary>
    public void Abandon()
    {
        if (!IsDone) IsAbandoned = true;
    }

    /// <summary>Emits once and completes when the scene is active; fails if the load fails.</summary>
    public Observable<Unit> Completed => _completed;

    internal SceneDefinition Definition { get; }

    internal Task<IReadOnlyList<Scene.ObjectTemplate>>? Preparation { get; set; }

    internal IProgress<float> ProgressSink => new Sink(this);

    internal void Finish()
    {
        IsDone = true;
        _completed.OnNext(Unit.Default);
        _completed.OnCompleted();
    }

    internal void Fail(Exception error)
    {
        Error = error;
        IsDone = true;
        _completed.OnCompleted(Result.Failure(error));
    }

    private sealed class Sink(SceneLoadOperation operation) : IProgress<float>
    {
        public void Report(float value) => operation._preparation = Math.Clamp(value, 0f, 1f);
    }
}
