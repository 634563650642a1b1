using System.Collections;
using Whimsy.Engine.Routines;

namespace Whimsy.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Scene.SceneObject"/>. The engine calls, in this order:
/// <see cref="Awake"/> when the component comes to life (after injection, the first time its
/// object is active; a component on an inactive object waits for that), <see cref="OnEnable"/>
/// whenever it becomes active and enabled, <see cref="Start"/> before its first frame,
/// <see cref="Update"/> every frame while active and enabled, <see cref="OnDisable"/> when it
/// stops being active and enabled, and <see cref="OnDestroy"/> when its object is destroyed.
/// Subscriptions given to <see cref="AddDisposable{T}"/> end with the component, and so does every
/// piece of work started under its <see cref="DestroyToken"/>.
/// </summary>
public abstract class Component
{
    private List<IDisposable>? _disposables;
    private CancellationTokenSource? _destroyed;
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The engine the object lives in.</summary>
    public GameEngine Engine => SceneObject.Engine;

    /// <summary>Whether the component takes part in updates and receives events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is { IsLive: true, ActiveInHierarchy: true } && IsAwake)
                SceneObject.Engine.Lifecycle.EnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartPending { get; set; }

    /// <summary>
    /// Cancelled when the component is destroyed (not when it is disabled or its object is
    /// deactivated: work it started goes on while it is inactive). Everything the component starts —
    /// routines, queued commands, waits, tweens — takes this token and ends with it.
    /// </summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (IsDestroyed) return Cancelled;
            return (_destroyed ??= new CancellationTokenSource()).Token;
        }
    }

    private static readonly CancellationToken Cancelled = new(canceled: true);

    /// <summary>Finds a component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Keeps <paramref name="disposable"/> until this component is destroyed, then disposes it.</summary>
    public T AddDisposable<T>(T disposable) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        (_disposables ??= new List<IDisposable>()).Add(disposable);
        return disposable;
    }

    /// <summary>
    /// Starts a frame-stepped routine that this component owns: it ends when the component is
    /// destroyed, but goes on while the object is inactive. A destroyed component starts nothing.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => Engine.Routines.Start(routine, name, DestroyToken);

    /// <summary>When the component comes to life: after its injected fields are set, the first time its object is active.</summary>
    protected internal virtual void Awake() { }

    /// <summary>When the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Once per frame while active and enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>When the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>When the component's object is destroyed; its subscriptions end right after.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>When the game is closing, before anything is destroyed.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Ends the work started under <see cref="DestroyToken"/>; a callback that fails is logged and the others still run.</summary>
    internal void CancelWork()
    {
        if (_destroyed is null) return;
        var source = _destroyed;
        try
        {
            source.Cancel();
        }
        catch (AggregateException e)
        {
            foreach (var inner in e.InnerExceptions)
                SceneObject.Engine.Log.LogException(inner, $"Ending the work of {GetType().Name} on {SceneObject.Path}");
        }
    }

    internal void DisposeSubscriptions()
    {
        if (_disposables is null) return;
        var list = _disposables;
        _disposables = null;
        foreach (var d in list)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                SceneObject.Engine.Log.LogException(e, $"Disposing a subscription of {GetType().Name} on {SceneObject.Path}");
            }
        }
    }
}
