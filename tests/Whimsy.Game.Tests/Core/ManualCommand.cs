/*
 * Lets a test decide when a command ends: subscribing to Signal stores the observer, and Complete
 * or Fail uses it up, throwing if the command is not running.
 */
using R3;

namespace Whimsy.Game.Tests.Core;

/// <summary>A command the test ends by hand; it writes "Name start" and "Name cancelled" to the journal.</summary>
public sealed class ManualCommand(string name, List<string> journal)
{
    private Observer<Unit>? _observer;

    public int Subscriptions { get; private set; }

    public Observable<Unit> Signal => Observable.Create<Unit>(observer =>
    {
        Subscriptions++;
        journal.Add($"{name} start");
        _observer = observer;
        return Disposable.Create(() =>
        {
            // An observer still stored means disposal came before any end. Complete and Fail clear
            // the field first, so the disposal they cause is not journalled as a cancellation.
            if (_observer is not null) journal.Add($"{name} cancelled");
            _observer = null;
        });
    });

    public void Complete()
    {
        var o = _observer ?? throw new InvalidOperationException($"{name} is not running.");
        _observer = null;
        o.OnCompleted();
    }

    public void Fail(string why)
    {
        var o = _observer ?? throw new InvalidOperationException($"{name} is not running.");
        _observer = null;
        o.OnCompleted(Result.Failure(new InvalidOperationException(why)));
    }
}
