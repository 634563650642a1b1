using System.Collections;
using R3;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Nodes;

/// <summary>
/// The base of every action a node runs. A run waits <see cref="StartDelay"/> seconds of game
/// time (at least one frame), calls <see cref="OnComplete"/>, then completes in the first frame
/// step in which <see cref="FinishActing"/> is true. Cancelling stops the run's next step only:
/// work the action already started must watch for cancellation itself.
/// </summary>
public abstract class NodeCompleteAction : Component
{
    /// <summary>Seconds of game time before the work starts.</summary>
    public float StartDelay;

    /// <summary>True once this run's work is done; reset at the start of every run.</summary>
    public bool FinishActing;

    /// <summary>
    /// A cold completion signal: each subscription is one run of the action, a routine the action
    /// owns. It runs whether or not the action's object is active, and stops for good, without
    /// another step, when the action is destroyed.
    /// </summary>
    public Observable<Unit> GetObservable() => Observable.Create<Unit>(observer =>
        StartRoutine(StartAction(observer), $"{GetType().Name} on {SceneObject.Name}"));

    /// <summary>The action's work; must set <see cref="FinishActing"/> when it is done, now or later.</summary>
    protected abstract void OnComplete();

    private IEnumerator StartAction(Observer<Unit> observer)
    {
        FinishActing = false;
        yield return Wait.Seconds(StartDelay);
        try
        {
            OnComplete();
        }
        catch (Exception e)
        {
            observer.OnCompleted(Result.Failure(e));
            yield break;
        }
        while (true)
        {
            var finished = FinishActing;
            observer.OnNext(Unit.Default);
            if (finished)
            {
                observer.OnCompleted();
                yield break;
            }
            yield return null;
        }
    }
}
