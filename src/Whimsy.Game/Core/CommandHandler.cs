using R3;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Messaging;

namespace Whimsy.Game.Core;

/// <summary>
/// The command queue: every piece of game work that takes time runs here as a titled command on
/// a queue line. Commands on one line run one after another, lines run side by side; a queued
/// command that completes is announced on the bus with its title. It also keeps the trail of
/// recently started titles and prints it with every failure and every error in the engine log.
/// </summary>
public sealed class CommandHandler
{
    /// <summary>Announces that the command with this title has completed (for <see cref="ExecuteType.WaitForAllActionDone"/>: started).</summary>
    public sealed record CommandCompleteMessage(string CommandTitle);

    /// <summary>How a command joins its queue line.</summary>
    public enum ExecuteType
    {
        /// <summary>Dropped if the line holds any command; otherwise as <see cref="AddToQueue"/>.</summary>
        DontExecuteWhenActionExist = 0,

        /// <summary>Appended to the line.</summary>
        AddToQueue = 1,

        /// <summary>Put directly behind the running head, so that it runs next.</summary>
        AddToQueueAsFirst = 2,

        /// <summary>Cancels the running head and runs at once; waiting commands keep their order behind it.</summary>
        CancelCurrentAndAddToQueueAsFirst = 3,

        /// <summary>Runs at once outside any line (logged as line 0) and is never announced.</summary>
        FreeAction = 4,

        /// <summary>Runs, outside any line, in the first frame from the next one on in which every line is empty; announced when it starts.</summary>
        WaitForAllActionDone = 5,
    }

    private const int TraceLength = 5;
    private readonly EngineLog _log;
    private readonly MessageBus _bus;
    private readonly FrameProvider _frames;

    /// <summary>Creates the queue and hooks it to the engine log.</summary>
    public CommandHandler(EngineLog log, MessageBus bus, FrameProvider frames)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _frames = frames ?? throw new ArgumentNullException(nameof(frames));
        _log.MessageReceived += HandleException;
    }

    /// <summary>The queue lines by number, in the order they were created; lines are never removed.</summary>
    public OrderedDictionary<int, CommandQueueProperty> ActionQueueDic { get; } = new();

    /// <summary>Titles of started commands, newest on top; never popped.</summary>
    public Stack<string> CommandStack { get; } = new();

    /// <summary>Commands that run instead of any command executed under their title.</summary>
    public Dictionary<string, Observable<Unit>> ReplaceCommandDic { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs <paramref name="observable"/> as the command <paramref name="CommandTitle"/> on line
    /// <paramref name="QueueLine"/>. The command belongs to <paramref name="owner"/> (a component's
    /// destroy token; none for the services, which live for the whole run): when it is cancelled the
    /// command leaves its line, cancelled if it runs, and announces nothing, so the line moves on;
    /// a command whose owner has gone already is dropped.
    /// </summary>
    public void ExecuteCommand(Observable<Unit> observable, ExecuteType executeType, string CommandTitle, int QueueLine, CancellationToken owner = default)
    {
        ArgumentNullException.ThrowIfNull(observable);
        ArgumentNullException.ThrowIfNull(CommandTitle);
        _log.Log(CommandTitle);
        if (owner.IsCancellationRequested)
        {
            _log.Log(CommandTitle + " dropped: what asked for it has been destroyed");
            return;
        }
        if (ReplaceCommandDic.TryGetValue(CommandTitle, out var replacement)) observable = replacement;

        if (executeType == ExecuteType.WaitForAllActionDone)
        {
            var whenIdle = Inner(observable, CommandTitle, QueueLine);
            // The test starts with the next frame, also when asked for inside a frame (a click, a
            // component's start) whose reactive stage is still to come.
            var asked = _frames.GetFrameCount();
            var waiting = Observable.EveryUpdate(_frames)
                .Where(_ => _frames.GetFrameCount() > asked && ActionQueueDic.Values.All(q => q.ActionQueue.Count == 0))
                .Take(1)
                .Subscribe(_ =>
                {
                    Start(whenIdle, owner);
                    _bus.Publish(new CommandCompleteMessage(CommandTitle));
                });
            Own(waiting, owner);
            return;
        }

        if (executeType == ExecuteType.FreeAction) QueueLine = 0;
        var line = CreateQueue(QueueLine);
        var inner = Inner(observable, CommandTitle, QueueLine);
        if (executeType == ExecuteType.FreeAction)
        {
            Start(inner, owner);
            return;
        }

        var command = line.Wrap(inner, () => _bus.Publish(new CommandCompleteMessage(CommandTitle)));
        switch (executeType)
        {
            case ExecuteType.DontExecuteWhenActionExist:
                if (line.ActionQueue.Count == 0) line.Add(command, owner);
                break;
            case ExecuteType.AddToQueue:
                line.Add(command, owner);
                break;
            case ExecuteType.AddToQueueAsFirst:
                if (line.ActionQueue.Count > 0) line.Insert(1, command, owner);
                else line.Add(command, owner);
                break;
            case ExecuteType.CancelCurrentAndAddToQueueAsFirst:
                line.Suspend.Value = true;
                line.cd.Clear();
                if (line.ActionQueue.Count > 0) line.Insert(0, command, owner);
                else line.Add(command, owner);
                line.Suspend.Value = false;
                break;
        }
    }

    /// <summary>
    /// Runs the command on the first idle, unsuspended line in creation order, else on a new line
    /// numbered one above the largest. With no line at all it uses line 1, keeping line 0 for the
    /// save store and free actions.
    /// </summary>
    public void ExecuteCommandInFreeQueue(Observable<Unit> observable, ExecuteType executeType, string CommandTitle, CancellationToken owner = default)
        => ExecuteCommand(observable, executeType, CommandTitle, FreeLine(), owner);

    /// <summary>Creates line <paramref name="i"/> if it does not exist.</summary>
    public CommandQueueProperty CreateQueue(int i)
    {
        if (!ActionQueueDic.TryGetValue(i, out var line))
            ActionQueueDic.Add(i, line = new CommandQueueProperty());
        return line;
    }

    /// <summary>Stops line <paramref name="QueueLine"/> from starting anything new.</summary>
    public void Suspend(int QueueLine) => CreateQueue(QueueLine).Suspend.Value = true;

    /// <summary>Lets line <paramref name="QueueLine"/> start its head again (a head that already runs is not started twice).</summary>
    public void Resume(int QueueLine) => CreateQueue(QueueLine).Suspend.Value = false;

    /// <summary>
    /// Runs <paramref name="observable"/> instead of any command later executed as <paramref name="ID"/>;
    /// a second registration for the same title runs both together.
    /// </summary>
    public void AddReplacementCommand(string ID, Observable<Unit> observable)
    {
        ArgumentNullException.ThrowIfNull(ID);
        ArgumentNullException.ThrowIfNull(observable);
        ReplaceCommandDic[ID] = ReplaceCommandDic.TryGetValue(ID, out var existing) ? CompletionSignal.Both(existing, observable) : observable;
    }

    /// <summary>Removes the replacement for <paramref name="ID"/>, whatever was combined into it.</summary>
    public void DropReplacementCommand(string ID, Observable<Unit>? observable) => ReplaceCommandDic.Remove(ID);

    /// <summary>Writes the trail of recent titles and <paramref name="Message"/> as one plain log line.</summary>
    public void OnError(string Message, bool FromCommand)
    {
        var prefix = FromCommand ? "ActionTrace:" : "Exception occurs out of Command.\nActionTrace:";
        _log.Log(prefix + GetRecentCommandMessage(TraceLength) + "\n" + Message);
    }

    /// <summary>The engine log hook: errors and exceptions get the trail; plain lines never do, so the trail cannot feed itself.</summary>
    public void HandleException(string message, string stackTrace, LogLevel type)
    {
        if (type is LogLevel.Error or LogLevel.Exception) OnError(message + stackTrace, false);
    }

    /// <summary>The <paramref name="i"/> most recently started titles, newest first, joined by " &lt;- ".</summary>
    public string GetRecentCommandMessage(int i) => string.Join(" <- ", CommandStack.Take(Math.Max(0, i)));

    private int FreeLine()
    {
        foreach (var (number, line) in ActionQueueDic)
            if (line.ActionQueue.Count == 0 && !line.Suspend.Value) return number;
        return ActionQueueDic.Count == 0 ? 1 : ActionQueueDic.Keys.Max() + 1;
    }

    private Observable<Unit> Inner(Observable<Unit> source, string title, int line)
        => Observable.Create<Unit>(observer =>
        {
            _log.LogWarning($"{title}Start -> QueueLine: {line}");
            CommandStack.Push(title);
            return CompletionSignal.Run(
                source,
                observer.OnNext,
                () =>
                {
                    _log.LogWarning(title + "End");
                    observer.OnCompleted();
                },
                e =>
                {
                    OnError(e.ToString(), true);
                    observer.OnCompleted(Result.Failure(e));
                });
        });

    // Outside every line: failures were logged by the inner wrapper and there is no line to move on,
    // so nothing else is reported. The run still ends with its owner.
    private static void Start(Observable<Unit> command, CancellationToken owner)
    {
        CancellationTokenRegistration registration = default;
        var ended = false;
        var run = CompletionSignal.Run(command, static _ => { }, End, _ => End());
        if (!ended) registration = Own(run, owner);

        void End()
        {
            ended = true;
            registration.Dispose();
        }
    }

    // The subscription ends when its owner's token is cancelled (never, for an owner that cannot be).
    private static CancellationTokenRegistration Own(IDisposable subscription, CancellationToken owner)
        => owner.CanBeCanceled ? owner.UnsafeRegister(static s => ((IDisposable)s!).Dispose(), subscription) : default;
}
