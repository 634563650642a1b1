namespace Whimsy.Engine.Routines;

/// <summary>
/// Something a routine can yield to pause. <see cref="Begin"/> is called once, when the routine
/// yields it, and returns the test the runner asks each frame from the next frame on.
/// </summary>
public interface IRoutineWait
{
    /// <summary>Starts waiting; the returned function answers true once the wait is over.</summary>
    Func<bool> Begin(RoutineClock clock);
}
