using System.Collections;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Routines;

/// <summary>
/// Runs frame-stepped routines: iterators that yield waits. A started routine runs at once up to
/// its first yield, then resumes in the routine stage of later frames. A routine started with an
/// owner's token (a component's <see cref="Scene.Component.DestroyToken"/>) ends when that token
/// is cancelled; one started without belongs to whoever keeps the returned <see cref="Routine"/>.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _snapshot = new();
    private readonly RoutineClock _clock;
    private readonly EngineLog _log;

    internal RoutineRunner(RoutineClock clock, EngineLog log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Routines still running.</summary>
    public int Count => _routines.Count;

    /// <summary>
    /// Starts <paramref name="body"/>; it runs up to its first yield before this call returns, and
    /// stops where it is when <paramref name="owner"/> is cancelled. With an owner cancelled already
    /// nothing of it runs: the routine returned has ended.
    /// </summary>
    public Routine Start(IEnumerator body, string? name = null, CancellationToken owner = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, name ?? body.GetType().Name);
        if (owner.IsCancellationRequested)
        {
            routine.Stop();
            return routine;
        }
        if (owner.CanBeCanceled)
        {
            var registration = owner.UnsafeRegister(static r => ((Routine)r!).Stop(), routine);
            routine.OnEnded(_ => registration.Dispose());
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var routine in _snapshot)
        {
            if (!routine.IsRunning) continue;
            if (_clock.FrameCount < routine.ResumeNotBefore) continue;
            bool done;
            try
            {
                done = routine.Waiting?.Invoke() ?? true;
            }
            catch (Exception e)
            {
                Fail(routine, e);
                continue;
            }
            if (done) Advance(routine);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
        _snapshot.Clear();
    }

    private void Advance(Routine routine)
    {
        routine.Waiting = null;
        while (routine.IsRunning && routine.Frames.TryPeek(out var top))
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }
            if (!routine.IsRunning) return;
            if (!moved)
            {
                routine.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    routine.Frames.Push(nested);
                    continue;
                case Routine other:
                    Pause(routine, Ended(other));
                    return;
                case Wait.FramesWait frames:
                    routine.Waiting = null;
                    routine.ResumeNotBefore = _clock.FrameCount + frames.Count;
                    return;
                case IRoutineWait wait:
                    Pause(routine, wait.Begin(_clock));
                    return;
                case null:
                    Pause(routine, null);
                    return;
                default:
                    Fail(routine, new InvalidOperationException(
                        $"Routine {routine.Name} yielded a {top.Current.GetType().Name}; yield null, a Wait, an IEnumerator or a Routine."));
                    return;
            }
        }
        if (routine.IsRunning) routine.End(completed: true, error: null);
    }

    // Kept out of the stepping loop: a lambda there would cost its closure on every pass.
    private static Func<bool> Ended(Routine other) => () => !other.IsRunning;

    private void Pause(Routine routine, Func<bool>? until)
    {
        routine.Waiting = until;
        routine.ResumeNotBefore = _clock.FrameCount + 1;
    }

    private void Fail(Routine routine, Exception e)
    {
        _log.LogException(e, $"Routine {routine.Name}");
        routine.End(completed: false, error: e);
    }
}
