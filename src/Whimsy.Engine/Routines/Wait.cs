namespace Whimsy.Engine.Routines;

/// <summary>
/// The waits a routine yields. Every wait lasts at least until the next frame, so a zero wait
/// still gives the frame back. Yielding null is the same as <see cref="NextFrame"/>; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested routine; yielding a
/// <see cref="Routine"/> waits for it to end.
/// </summary>
public static class Wait
{
    /// <summary>A routine that runs <paramref name="then"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public static System.Collections.IEnumerator After(double seconds, Action then) => After(Seconds(seconds), then);

    /// <summary>A routine that runs <paramref name="then"/> once <paramref name="wait"/> is over.</summary>
    public static System.Collections.IEnumerator After(IRoutineWait wait, Action then)
    {
        ArgumentNullException.ThrowIfNull(wait);
        ArgumentNullException.ThrowIfNull(then);
        return Run();

        System.Collections.IEnumerator Run()
        {
            yield return wait;
            then();
        }
    }

    /// <summary>Resumes on the next frame.</summary>
    public static IRoutineWait NextFrame { get; } = new FramesWait(1);

    /// <summary>Resumes after <paramref name="count"/> frames.</summary>
    public static IRoutineWait Frames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return new FramesWait(Math.Max(1, count));
    }

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed; does not advance while the time scale is 0.</summary>
    public static IRoutineWait Seconds(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return new GameSecondsWait(seconds);
    }

    /// <summary>Resumes once <paramref name="seconds"/> of wall-clock time have passed, whatever the time scale.</summary>
    public static IRoutineWait RealSeconds(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        return new RealSecondsWait(seconds);
    }

    /// <summary>Resumes on the first frame where <paramref name="condition"/> is true.</summary>
    public static IRoutineWait Until(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resumes on the first frame where <paramref name="condition"/> is false.</summary>
    public static IRoutineWait While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new ConditionWait(() => !condition());
    }

    /// <summary>Resumes on the first frame after <paramref name="task"/> has ended, however it ended.</summary>
    public static IRoutineWait ForTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new ConditionWait(() => task.IsCompleted);
    }

    // The runner counts frames itself for this wait, so waiting a frame costs no allocation.
    internal sealed record FramesWait(int Count) : IRoutineWait
    {
        public Func<bool> Begin(RoutineClock clock)
        {
            var due = clock.FrameCount + Count;
            return () => clock.FrameCount >= due;
        }
    }

    private sealed record GameSecondsWait(double Seconds) : IRoutineWait
    {
        public Func<bool> Begin(RoutineClock clock)
        {
            var due = clock.GameTime + Seconds;
            return () => clock.GameTime >= due;
        }
    }

    private sealed record RealSecondsWait(double Seconds) : IRoutineWait
    {
        public Func<bool> Begin(RoutineClock clock)
        {
            var start = clock.WallClock.GetTimestamp();
            return () => clock.WallClock.GetElapsedTime(start).TotalSeconds >= Seconds;
        }
    }

    private sealed record ConditionWait(Func<bool> Condition) : IRoutineWait
    {
        public Func<bool> Begin(RoutineClock clock) => Condition;
    }
}
