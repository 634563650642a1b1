using R3;

namespace Whimsy.Game.Core;

/// <summary>
/// One queue line: its commands (element 0 is the head, the one that runs or runs next), its
/// suspend flag and the subscriptions of the commands it started. Adding, removing and resuming
/// start the head synchronously, exactly once. A command added with its owner's token leaves the
/// line when that token is cancelled: a waiting one is taken out, a running one is cancelled, and
/// the line moves on as after any cancellation.
/// </summary>
public sealed class CommandQueueProperty
{
    private readonly List<Observable<Unit>> _queue = new();
    private readonly Dictionary<Observable<Unit>, CancellationTokenRegistration> _owned = new(ReferenceEqualityComparer.Instance);
    private Observable<Unit>? _running;
    private IDisposable? _runningSubscription;

    internal CommandQueueProperty()
    {
        Suspend.Subscribe(suspended =>
        {
            if (!suspended) StartHead();
        });
    }

    /// <summary>The commands of the line; element 0 is the head.</summary>
    public IReadOnlyList<Observable<Unit>> ActionQueue => _queue;

    /// <summary>While true the line starts nothing new; reports only changes.</summary>
    public ReactiveProperty<bool> Suspend { get; } = new(false);

    /// <summary>Subscriptions of the commands the line started; clearing it cancels the running head.</summary>
    public CompositeDisposable cd { get; } = new();

    internal void Add(Observable<Unit> command, CancellationToken owner = default)
    {
        Own(command, owner);
        _queue.Add(command);
        if (!Suspend.Value && _queue.Count == 1) StartHead();
    }

    internal void Insert(int index, Observable<Unit> command, CancellationToken owner = default)
    {
        Own(command, owner);
        _queue.Insert(index, command);
        if (!Suspend.Value && _queue.Count == 1) StartHead();
    }

    /// <summary>
    /// The outer wrapper of a command on this line: it leaves the line when it completes, fails or is
    /// cancelled, and <paramref name="announce"/> runs after it has left, on completion only.
    /// </summary>
    internal Observable<Unit> Wrap(Observable<Unit> inner, Action announce)
    {
        Observable<Unit>? self = null;
        self = Observable.Create<Unit>(observer => CompletionSignal.Run(
            inner,
            observer.OnNext,
            () =>
            {
                Remove(self!);
                announce();
                observer.OnCompleted();
            },
            e =>
            {
                Remove(self!);
                observer.OnCompleted(Result.Failure(e));
            },
            () => Remove(self!)));
        return self;
    }

    private void Own(Observable<Unit> command, CancellationToken owner)
    {
        if (!owner.CanBeCanceled) return;
        _owned[command] = owner.UnsafeRegister(static state =>
        {
            var (line, command) = ((CommandQueueProperty, Observable<Unit>))state!;
            line.Drop(command);
        }, (this, command));
    }

    // The owner has gone: its command is not started again, and if it runs it is cancelled, which
    // takes it off the line through its wrapper. Either way it announces nothing.
    private void Drop(Observable<Unit> command)
    {
        if (ReferenceEquals(command, _running)) _runningSubscription?.Dispose();
        Remove(command);
    }

    private void Remove(Observable<Unit> command)
    {
        if (ReferenceEquals(command, _running))
        {
            _running = null;
            _runningSubscription = null;
        }
        if (_owned.Remove(command, out var registration)) registration.Dispose();
        if (!_queue.Remove(command)) return;
        if (!Suspend.Value && _queue.Count > 0) StartHead();
    }

    private void StartHead()
    {
        if (_queue.Count == 0) return;
        var head = _queue[0];
        if (ReferenceEquals(head, _running)) return;
        _running = head;
        var subscription = CompletionSignal.Run(head, static _ => { }, static () => { }, static _ => { });
        // A head that ended inside its own start has left already, and the one after it may run now.
        if (ReferenceEquals(_running, head)) _runningSubscription = subscription;
        cd.Add(subscription);
    }
}
