using R3;

namespace Whimsy.Game.Core;

/// <summary>
/// Completion signals are <see cref="Observable{T}"/> of <see cref="Unit"/> that start their work
/// when subscribed and may emit empty values on the way. In R3 terms:
/// <list type="bullet">
/// <item><b>completes</b>: <c>OnCompleted()</c> with a successful result;</item>
/// <item><b>fails</b>: <c>OnCompleted(Result.Failure(e))</c>, or an <c>OnErrorResume(e)</c>, which
/// the game treats as terminal (the work is stopped and the signal counts as failed);</item>
/// <item><b>is cancelled</b>: the subscription is disposed before it completed or failed.</item>
/// </list>
/// </summary>
public static class CompletionSignal
{
    /// <summary>A signal that completes at once, emitting nothing.</summary>
    public static Observable<Unit> Done() => Observable.Empty<Unit>();

    /// <summary>A signal that fails at once with <paramref name="error"/>.</summary>
    public static Observable<Unit> Failed(Exception error) => Observable.Throw<Unit>(error);

    /// <summary>
    /// Subscribes to <paramref name="signal"/> with the game's meaning of its ends: exactly one of
    /// <paramref name="completed"/> or <paramref name="failed"/> runs, unless the result is disposed first.
    /// A subscribe call that throws counts as a failure.
    /// </summary>
    public static IDisposable Run(Observable<Unit> signal, Action<Unit> onNext, Action completed, Action<Exception> failed)
    {
        ArgumentNullException.ThrowIfNull(signal);
        var ended = false;
        void End(Result result)
        {
            if (ended) return;
            ended = true;
            if (result.IsSuccess) completed();
            else failed(result.Exception!);
        }
        try
        {
            return signal.Subscribe(onNext, e => End(Result.Failure(e)), End);
        }
        catch (Exception e)
        {
            End(Result.Failure(e));
            return Disposable.Empty;
        }
    }

    /// <summary>
    /// <see cref="Run(Observable{Unit}, Action{Unit}, Action, Action{Exception})"/> that also tells a
    /// cancellation: exactly one of <paramref name="completed"/>, <paramref name="failed"/> or
    /// <paramref name="cancelled"/> runs, the last when the result is disposed before either of the others.
    /// </summary>
    public static IDisposable Run(Observable<Unit> signal, Action<Unit> onNext, Action completed, Action<Exception> failed, Action cancelled)
    {
        ArgumentNullException.ThrowIfNull(cancelled);
        var ended = false;
        var run = Run(signal, onNext, () =>
        {
            ended = true;
            completed();
        }, e =>
        {
            ended = true;
            failed(e);
        });
        return Disposable.Create(() =>
        {
            run.Dispose();
            if (ended) return;
            ended = true;
            cancelled();
        });
    }

    /// <summary>
    /// Every signal started at once: completes when all have completed (at once when there are
    /// none); fails as soon as one fails, telling the subscriber first and then cancelling the rest.
    /// </summary>
    public static Observable<Unit> All(IReadOnlyList<Observable<Unit>> signals)
    {
        ArgumentNullException.ThrowIfNull(signals);
        if (signals.Count == 0) return Done();
        return Observable.Create<Unit>(observer =>
        {
            var left = signals.Count;
            var finished = false;
            var subscriptions = new CompositeDisposable();
            foreach (var signal in signals)
            {
                if (finished) break;
                subscriptions.Add(Run(signal, static _ => { }, () =>
                {
                    if (finished || --left > 0) return;
                    finished = true;
                    observer.OnCompleted();
                }, e =>
                {
                    if (finished) return;
                    finished = true;
                    observer.OnCompleted(Result.Failure(e));
                    subscriptions.Dispose();
                }));
            }
            return subscriptions;
        });
    }

    /// <summary>
    /// Both signals started together: emits one empty value once each has emitted, completes once
    /// both have completed, and fails (stopping the other) as soon as either fails.
    /// </summary>
    public static Observable<Unit> Both(Observable<Unit> first, Observable<Unit> second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        return Observable.Create<Unit>(observer =>
        {
            var emitted = new bool[2];
            var done = new bool[2];
            var signalled = false;
            var finished = false;
            var subscriptions = new CompositeDisposable();
            void Next(int i)
            {
                emitted[i] = true;
                if (signalled || !emitted[0] || !emitted[1]) return;
                signalled = true;
                observer.OnNext(Unit.Default);
            }
            void Completed(int i)
            {
                done[i] = true;
                if (finished || !done[0] || !done[1]) return;
                finished = true;
                observer.OnCompleted();
            }
            void Failed(Exception e)
            {
                if (finished) return;
                finished = true;
                subscriptions.Dispose();
                observer.OnCompleted(Result.Failure(e));
            }
            subscriptions.Add(Run(first, _ => Next(0), () => Completed(0), Failed));
            subscriptions.Add(Run(second, _ => Next(1), () => Completed(1), Failed));
            return subscriptions;
        });
    }
}
