using Whimsy.Engine.Animation;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Messaging;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.Threading;
using Whimsy.Engine.Time;

namespace Whimsy.Engine;

/// <summary>
/// Owns the scene and the frame loop. The backend calls <see cref="Step"/> once per frame;
/// tests call it directly. One step runs, in this order:
/// <list type="number">
/// <item>time: the clock advances by the frame's length times the time scale;</item>
/// <item>input: this frame's keys, then pointer events to the topmost hit object;</item>
/// <item><c>Start</c> of components enabled since the last step;</item>
/// <item><c>Update</c> of every active component, in hierarchy order;</item>
/// <item>the reactive frame tick;</item>
/// <item>routines, then main-thread continuations (awaited waits, posted work);</item>
/// <item>scene loading: a scene whose preparation has finished replaces the current one;</item>
/// <item>tweens, then the late systems in the order added (trigger contacts, then audio);</item>
/// <item>destruction of the objects destroyed during the step.</item>
/// </list>
/// Drawing is the backend's, after the step. While it steps, instantiates or quits, the engine
/// is <see cref="Current"/> and its main-thread context is the synchronisation context.
/// </summary>
public sealed class GameEngine
{
    private static readonly AsyncLocal<GameEngine?> Running = new();
    private readonly List<Action> _lateSystems = new();
    private readonly PointerDispatcher _pointer;
    private bool _quitting;
    private List<IImmediateGui>? _guiBuffer = new();
    private ExecutionContext? _stepCaller;
    private ExecutionContext? _stepContext;
    private float _stepDelta;

    /// <summary>
    /// Creates an engine that logs to <paramref name="log"/>, reads wall-clock time from
    /// <paramref name="timeProvider"/> and finds pictures under <paramref name="contentRoot"/>
    /// (the content folder beside the program by default).
    /// </summary>
    public GameEngine(EngineLog log, TimeProvider? timeProvider = null, string? contentRoot = null)
    {
        Log = log ?? throw new ArgumentNullException(nameof(log));
        contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
        Sprites = new SpriteLibrary(contentRoot, log);
        TextMetrics = TextMetrics.For(contentRoot);
        Clock = new GameClock(timeProvider ?? TimeProvider.System);
        TextLayouts = new TextLayoutCache(TextMetrics, () => Clock.FrameCount);
        MainThread = new MainThreadContext(log);
        FrameProvider = new EngineFrameProvider(log, () => Clock.FrameCount);
        Bus = new MessageBus(log);
        Routines = new RoutineRunner(new RoutineClock(() => Clock.Time, () => Clock.FrameCount, Clock.TimeProvider), log);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this, log);
        Host = new HostMessenger(this, MainThread, log);
        _pointer = new PointerDispatcher(this);
        Tweens = new TweenRunner(Clock, log);
        Triggers = new Physics.TriggerSystem(this);
        AddLateSystem(Triggers.Tick);
        Audio = new AudioSystem(contentRoot, Clock, log);
        AddLateSystem(Audio.Tick);
        SceneRoot = new SceneObject(this, string.Empty) { IsSceneRoot = true, IsLive = true, ActiveInHierarchy = true };
    }

    /// <summary>
    /// The engine that is stepping, instantiating or quitting on this flow of control (or that
    /// <see cref="MakeCurrent"/> made current); null outside. Single components are found through it.
    /// </summary>
    public static GameEngine? Current => Running.Value;

    /// <summary>The engine log.</summary>
    public EngineLog Log { get; }

    /// <summary>This engine's single components and references, one per type.</summary>
    public SingletonRegistry Singletons { get; } = new();

    /// <summary>Time, time scale and target frame rate.</summary>
    public GameClock Clock { get; }

    /// <summary>The main-thread synchronisation context pumped by the loop.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>The R3 frame provider advanced once per step.</summary>
    public EngineFrameProvider FrameProvider { get; }

    /// <summary>The wall clock.</summary>
    public TimeProvider TimeProvider => Clock.TimeProvider;

    /// <summary>The global message bus.</summary>
    public MessageBus Bus { get; }

    /// <summary>Frame-stepped routines.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Sound clips and the device that plays them.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Tweens, advanced after routines.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Scenes by build index.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Messages from the host to named objects.</summary>
    public HostMessenger Host { get; }

    /// <summary>How wide the game's font sets each character; <see cref="TextLayouts"/> lays text out with it.</summary>
    public TextMetrics TextMetrics { get; }

    /// <summary>The lines of every text shown: best fit, the content checks and the window read them from here.</summary>
    public TextLayoutCache TextLayouts { get; }

    /// <summary>Pointer input for the next step.</summary>
    public PointerInput Pointer { get; } = new();

    /// <summary>Whether what the pointer is over would react to a click now (the window shows a hand there).</summary>
    public bool PointerOverClickable => _pointer.OverClickable;

    /// <summary>Keys and typed text; this frame's state once the input stage has run.</summary>
    public KeyboardInput Keyboard { get; } = new();

    /// <summary>Sprites and their pixels, from the content folder.</summary>
    public SpriteLibrary Sprites { get; }

    /// <summary>The component that receives typed text (a text input), if any.</summary>
    public Component? Focus { get; set; }

    /// <summary>Window size and the pixel ↔ canvas mapping.</summary>
    public CanvasCamera Camera { get; } = new();

    /// <summary>Sets injected fields on every component before its first callback; set by the composition root.</summary>
    public IComponentInjector? Injector { get; set; }

    /// <summary>True once the game has asked to quit; the backend closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the game is closing, after every component's <c>OnApplicationQuit</c>.</summary>
    public event Action? Quitting;

    /// <summary>The root objects of the scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => SceneRoot.ChildList;

    internal SceneObject SceneRoot { get; }

    internal Lifecycle Lifecycle { get; }

    internal Physics.TriggerSystem Triggers { get; }

    internal List<IImmediateGui>? TakeGuiBuffer()
    {
        var buffer = _guiBuffer;
        _guiBuffer = null;
        return buffer;
    }

    internal void ReturnGuiBuffer(List<IImmediateGui> buffer) => _guiBuffer ??= buffer;

    /// <summary>Advances the game by one frame of <paramref name="deltaSeconds"/> (before time scaling).</summary>
    public void Step(float deltaSeconds)
    {
        if (ReferenceEquals(Running.Value, this) || ExecutionContext.Capture() is not { } caller)
        {
            using var running = MakeCurrent();
            StepCurrent(deltaSeconds);
            return;
        }
        // Making the engine current on the caller's flow costs a new execution context each time;
        // while the caller's context stays the same, the one made for it the last time is run again.
        if (!ReferenceEquals(caller, _stepCaller))
        {
            using (MakeCurrent()) _stepContext = ExecutionContext.Capture();
            _stepCaller = caller;
        }
        _stepDelta = deltaSeconds;
        ExecutionContext.Run(_stepContext!, StepInContext, this);
    }

    private static readonly ContextCallback StepInContext = static state =>
    {
        var engine = (GameEngine)state!;
        engine.StepCurrent(engine._stepDelta);
    };

    private void StepCurrent(float deltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Clock.Advance(deltaSeconds);
            Keyboard.BeginFrame();
            _pointer.Dispatch(Pointer);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            FrameProvider.Advance();
            Routines.Tick();
            MainThread.Pump();
            Scenes.Tick();
            Tweens.Tick();
            foreach (var system in _lateSystems)
            {
                try
                {
                    system();
                }
                catch (Exception e)
                {
                    Log.LogException(e, "Late system");
                }
            }
            Lifecycle.FlushDestroyed();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Adds a system that runs every step after routines and tweens, in the order added (the
    /// trigger contacts are the first).
    /// </summary>
    public void AddLateSystem(Action tick) => _lateSystems.Add(tick ?? throw new ArgumentNullException(nameof(tick)));

    /// <summary>Creates an empty live object under <paramref name="parent"/> (null: a root of the scene).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.SetParent(parent);
        return obj;
    }

    /// <summary>
    /// Makes a new instance of <paramref name="template"/> under <paramref name="parent"/> (null:
    /// a root). <paramref name="inject"/> runs on every new component after the engine's injector
    /// and before any callback.
    /// </summary>
    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null, Action<Component>? inject = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using var running = MakeCurrent();
        var target = parent ?? SceneRoot;
        if (target.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate {template.Source} under the destroyed object {target.Name}.");
        var root = template.Build(this);
        root.AttachTo(target);
        if (target.IsLive) Lifecycle.BringToLife(root, inject);
        return root;
    }

    /// <summary>Destroys <paramref name="obj"/> and its descendants at the end of the current step.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsSceneRoot) throw new InvalidOperationException("The scene root cannot be destroyed.");
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>The first object named <paramref name="name"/> that is active in the hierarchy, depth-first from the roots.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var o in SceneRoot.GetDescendants(includeInactive: false))
            if (o.Name == name && !o.IsDestroying) return o;
        return null;
    }

    /// <summary>Finds an object by a path from the roots, such as "Canvas/Panel/txtTitle", active or not.</summary>
    public SceneObject? FindByPath(string path) => SceneRoot.Find(path);

    /// <summary>Asks the backend to close the game.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Tells the game it is closing: every component's <c>OnApplicationQuit</c>, then <see cref="Quitting"/>.
    /// Runs once; the backend calls it before the window closes.
    /// </summary>
    public void NotifyQuitting()
    {
        if (_quitting) return;
        _quitting = true;
        using var running = MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Lifecycle.Quit();
            try
            {
                Quitting?.Invoke();
            }
            catch (Exception e)
            {
                Log.LogException(e, "Quitting handler");
            }
            MainThread.Pump();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Log.Log("Game closing");
    }

    /// <summary>
    /// Makes this engine <see cref="Current"/> until the result is disposed, for work run outside
    /// a step (start-up of the services, a test reading single components).
    /// </summary>
    public CurrentScope MakeCurrent() => new(this);

    /// <summary>The topmost object under the canvas point <paramref name="canvasPoint"/> that takes pointer hits.</summary>
    public SceneObject? HitTest(System.Numerics.Vector2 canvasPoint) => _pointer.HitTest(canvasPoint);

    /// <summary>Restores the engine that was current before <see cref="MakeCurrent"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly GameEngine? _previous;
        private readonly bool _changed;

        internal CurrentScope(GameEngine engine)
        {
            _previous = Running.Value;
            _changed = !ReferenceEquals(_previous, engine);
            if (_changed) Running.Value = engine;
        }

        /// <inheritdoc />
        public void Dispose()
        {
            if (_changed) Running.Value = _previous;
        }
    }
}
