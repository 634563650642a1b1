namespace Whimsy.Engine.Routines;

/// <summary>The two clocks a routine can wait on: game time (scaled, stops at time scale 0) and the wall clock.</summary>
public sealed class RoutineClock
{
    private readonly Func<double> _gameTime;
    private readonly Func<long> _frameCount;

    internal RoutineClock(Func<double> gameTime, Func<long> frameCount, TimeProvider wallClock)
    {
        _gameTime = gameTime;
        _frameCount = frameCount;
        WallClock = wallClock;
    }

    /// <summary>Game-time seconds since start.</summary>
    public double GameTime => _gameTime();

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount => _frameCount();

    /// <summary>The wall clock.</summary>
    public TimeProvider WallClock { get; }
}
