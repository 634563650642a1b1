using System.Collections;
using R3;

namespace Whimsy.Engine.Routines;

/// <summary>Routines as completion signals.</summary>
public static class RoutineObservable
{
    /// <summary>
    /// A signal that starts a fresh routine from <paramref name="factory"/> on each subscription,
    /// completes when it ends, fails if it throws, and stops it when the subscription is disposed.
    /// </summary>
    public static Observable<Unit> ToObservable(this RoutineRunner runner, Func<IEnumerator> factory)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(factory);
        return Observable.Create<Unit>(observer =>
        {
            var routine = runner.Start(factory());
            routine.OnEnded(r =>
            {
                if (r.Error is not null) observer.OnCompleted(Result.Failure(r.Error));
                else if (r.IsCompleted) observer.OnCompleted();
            });
            return routine;
        });
    }
}
