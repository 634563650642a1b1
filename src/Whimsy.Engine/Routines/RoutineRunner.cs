using System.Collections;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Routines;

/// <summary>
/// Runs frame-stepped routines: iterators that yield waits. A started routine runs at once up to
/// its first yield, then resumes in the routine stage of later frames. Routines do not belong to
/// objects here; a component that owns one ends it when it is destroyed.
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

    /// <summary>Starts <paramref name="body"/>; it runs up to its first yield before this call returns.</summary>
    public Routine Start(IEnumerator body, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, name ?? body.GetType().Name);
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
