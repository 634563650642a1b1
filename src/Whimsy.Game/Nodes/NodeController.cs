using R3;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Nodes;

/// <summary>
/// A puzzle node. Its sibling components decide whether it is complete (checks), what it does
/// then (actions) and what else triggers it (set-ups). A trigger chooses the completion or the
/// incomplete branch and runs it as one command on the node's queue line; parallel nodes run
/// with the node's actions, child nodes after them. Every run is announced as node signals and
/// ends with a save flush (when it completes or is cancelled).
/// </summary>
public sealed class NodeController : Component, IPointerClickHandler, IPointerDownHandler
{
    /// <inheritdoc />
    public bool ReactsToClick => NodeHasClickEvent;

    /// <summary>A node that runs together with this node's actions.</summary>
    public sealed class ParallelNode
    {
        /// <summary>The node.</summary>
        public NodeController? Controller;

        /// <summary>Run it in this node's completion branch.</summary>
        public bool ActingOnComplete;

        /// <summary>Run it in this node's incomplete branch.</summary>
        public bool ActingOnIncomplete;
    }

    /// <summary>The start and end of a node's run, on the message bus.</summary>
    public sealed record NodeSignal(NCIdHolder Id, bool IsComplete, NodeSignal.Type SignalType)
    {
        /// <summary>What happened.</summary>
        public enum Type
        {
            /// <summary>The run started.</summary>
            Start = 0,
            /// <summary>The run ended normally.</summary>
            Complete = 1,
            /// <summary>The run was cancelled.</summary>
            Cancel = 2,
            /// <summary>The run failed.</summary>
            Error = 3,
        }
    }

    /// <summary>Queue line of the node's command.</summary>
    public int ExecuteQueueIndex;

    /// <summary>How the node's command enters its line.</summary>
    public CommandHandler.ExecuteType ExecuteType = CommandHandler.ExecuteType.AddToQueue;

    /// <summary>Whether the node reacts to pointer input on its object.</summary>
    public bool NodeHasClickEvent;

    /// <summary>React to the press instead of the click.</summary>
    public bool IsNodeDownEvent;

    /// <summary>Kept in the level data; not read by the game.</summary>
    public List<SceneObject> ChildNodes = new();

    /// <summary>Nodes that run together with this node's actions.</summary>
    public List<ParallelNode> ParallelActingNodes = new();

    /// <summary>Nodes that run after the completion branch's first stage.</summary>
    public List<NodeController> CompleteChildNodes = new();

    /// <summary>Nodes that run after the incomplete branch's first stage.</summary>
    public List<NodeController> IncompleteChildNodes = new();

    /// <summary>All checks must pass (true) or any one suffices (false).</summary>
    public bool NeedAllComplete = true;

    /// <summary>Trigger the node once before its first frame.</summary>
    public bool CheckOnStart;

    /// <summary>Trigger the node every time it becomes enabled.</summary>
    public bool CheckOnEnable;

    /// <summary>Identity for signals and the command title.</summary>
    public NCIdHolder? ID;

    /// <summary>True while a branch of this node runs.</summary>
    public bool IsActing;

    /// <summary>One predicate per completion check component, fixed when the node is created.</summary>
    public List<Func<bool>> NodeCompletionChecks = new();

    /// <summary>One signal per action component, fixed when the node is created.</summary>
    public List<Observable<Unit>> CompleteActions = new();

    /// <summary>Play the default click sound on click or press.</summary>
    public bool PlayDefaultAudioEff;

    [Inject] private CommandHandler? _ch;

    [Inject] private SaveHandler? _sh;

    /// <summary>Whether the node is complete: no checks, or all (any, without <see cref="NeedAllComplete"/>) pass.</summary>
    public bool IsComplete
    {
        get
        {
            if (NodeCompletionChecks.Count == 0) return true;
            return NeedAllComplete ? NodeCompletionChecks.All(c => c()) : NodeCompletionChecks.Any(c => c());
        }
    }

    /// <summary>The completion branch; nothing runs until it is subscribed.</summary>
    public Observable<Unit> OnComplete() => Branch(true);

    /// <summary>The incomplete branch; nothing runs until it is subscribed.</summary>
    public Observable<Unit> OnIncomplete() => Branch(false);

    /// <summary>The branch for the node's state now; the choice is fixed at this call.</summary>
    public Observable<Unit> GetObservable() => IsComplete ? OnComplete() : OnIncomplete();

    /// <summary>
    /// Triggers the node through the command queue, with a save flush when the run completes or is
    /// cancelled. The command belongs to the node: when the node is destroyed it leaves its line
    /// unannounced and nothing of it is saved.
    /// </summary>
    public void CheckCompletion()
    {
        var ch = _ch ?? throw new InvalidOperationException($"NodeController on {SceneObject.Path} has no command queue; it was not injected.");
        var branch = GetObservable();
        var flushed = Observable.Create<Unit>(observer =>
        {
            // Started by the line while the level around it is being destroyed: the node's own end
            // is about to take the command off the line.
            if (IsDestroyed) return Disposable.Empty;
            return CompletionSignal.Run(branch, observer.OnNext, () =>
            {
                Flush();
                observer.OnCompleted();
            }, e => observer.OnCompleted(Result.Failure(e)), () =>
            {
                // Cancelled by another command of its line; a destroyed node's level has left and writes nothing.
                if (!IsDestroyed) Flush();
            });
        });
        var title = ID is not null ? ID.ID : "NA-" + SceneObject.Name;
        ch.ExecuteCommand(flushed, ExecuteType, title, ExecuteQueueIndex, DestroyToken);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        if (NodeHasClickEvent && !IsNodeDownEvent) Triggered();
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent pointer)
    {
        if (NodeHasClickEvent && IsNodeDownEvent) Triggered();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        PlayDefaultAudioEff = true;
        ParallelActingNodes = ParallelActingNodes.Where(p => p?.Controller is { IsDestroyed: false }).ToList();
        CompleteChildNodes = Clean(CompleteChildNodes);
        IncompleteChildNodes = Clean(IncompleteChildNodes);
        foreach (var c in SceneObject.Components)
            if (c is INodeCompletionCheck check) NodeCompletionChecks.Add(check.Check);
        foreach (var c in SceneObject.Components)
            if (c is NodeCompleteAction action) CompleteActions.Add(action.GetObservable());
        foreach (var c in SceneObject.Components)
            if (c is INodeSetup setup) setup.Setup(this);
        WatchActing();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (CheckOnEnable) CheckCompletion();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (CheckOnStart) CheckCompletion();
    }

    private void Triggered()
    {
        // The click sounds even when a disabled button then blocks the trigger.
        // Effects are optional: the sound manager comes with the start scene, and a level or screen run without it (headless tests, tools) stays silent.
        if (PlayDefaultAudioEff) SceneServices.Of(Engine).Optional<Audio.SoundManager>()?.PlaySoundEffect(Audio.AudioTypeDefault.Audio_Click);
        if (SceneObject.GetComponent<Button>() is { Interactable: false }) return;
        CheckCompletion();
    }

    private void Flush() => _sh?.ApplyChangesToDatabase();

    private Observable<Unit> Branch(bool complete) => Observable.Create<Unit>(observer =>
    {
        IsActing = true;
        Publish(complete, NodeSignal.Type.Start);
        var stage1 = ParallelActingNodes
            .Where(p => complete ? p.ActingOnComplete : p.ActingOnIncomplete)
            .Select(p => p.Controller!.GetObservable())
            .Concat(complete ? CompleteActions : [])
            .ToList();
        var ended = false;
        // Stage 2 may start inside stage 1's subscribe call (an empty or instant stage 1), so both are kept.
        var stages = new CompositeDisposable();
        void End(NodeSignal.Type type)
        {
            if (ended) return;
            ended = true;
            IsActing = false;
            Publish(complete, type);
        }
        void Fail(Exception e)
        {
            End(NodeSignal.Type.Error);
            observer.OnCompleted(Result.Failure(e));
        }
        stages.Add(CompletionSignal.Run(CompletionSignal.All(stage1), static _ => { }, () =>
        {
            // Children choose their branch only now, after the first stage's effects.
            var stage2 = (complete ? CompleteChildNodes : IncompleteChildNodes).Select(c => c.GetObservable()).ToList();
            stages.Add(CompletionSignal.Run(CompletionSignal.All(stage2), static _ => { }, () =>
            {
                observer.OnNext(Unit.Default);
                End(NodeSignal.Type.Complete);
                observer.OnCompleted();
            }, Fail));
        }, Fail));
        return Disposable.Create(() =>
        {
            stages.Dispose();
            End(NodeSignal.Type.Cancel);
        });
    });

    private void Publish(bool complete, NodeSignal.Type type)
    {
        if (ID is not null) Engine.Bus.Publish(new NodeSignal(ID, complete, type));
    }

    private void WatchActing()
    {
        bool? seen = null;
        AddDisposable(Observable.EveryUpdate(Engine.FrameProvider).Subscribe(_ =>
        {
            var now = IsActing;
            if (seen is { } before && before != now) Engine.Log.Log(SceneObject.Name + (now ? "节点开始运行" : "节点结束运行"));
            seen = now;
        }));
    }

    private static List<NodeController> Clean(List<NodeController> nodes)
        => nodes.Where(n => n is { IsDestroyed: false }).Distinct().ToList();
}
