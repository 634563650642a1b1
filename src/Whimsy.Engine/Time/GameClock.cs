namespace Whimsy.Engine.Time;

/// <summary>
/// The engine's time: the current <see cref="FrameTime"/>, the time scale that the next frame
/// will use, the target frame rate and the real time since start from a <see cref="TimeProvider"/>.
/// </summary>
public sealed class GameClock
{
    private readonly TimeProvider _timeProvider;
    private readonly long _startTimestamp;
    private float _timeScale = 1f;
    private int _targetFrameRate = 60;

    /// <summary>Creates a clock that reads wall-clock time from <paramref name="timeProvider"/>.</summary>
    public GameClock(TimeProvider timeProvider)
    {
        _timeProvider = timeProvider ?? throw new ArgumentNullException(nameof(timeProvider));
        _startTimestamp = timeProvider.GetTimestamp();
    }

    /// <summary>The readings of the frame being stepped (or the last one stepped).</summary>
    public FrameTime Current { get; private set; } = FrameTime.Zero;

    /// <summary>Game-time seconds of this frame.</summary>
    public float DeltaTime => Current.DeltaTime;

    /// <summary>Seconds of this frame, not scaled.</summary>
    public float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    /// <summary>Game-time seconds since start.</summary>
    public double Time => Current.Time;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount => Current.FrameCount;

    /// <summary>Wall-clock seconds since the engine started, from the time provider; not scaled, not frame-bound.</summary>
    public double RealtimeSinceStartup => _timeProvider.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>The wall clock that all wall-clock waits use.</summary>
    public TimeProvider TimeProvider => _timeProvider;

    /// <summary>Scale applied to game time from the next frame on; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the window loop aims for; the backend reads it every frame.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value is < 1 or > 1000)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Target frame rate must be between 1 and 1000.");
            _targetFrameRate = value;
        }
    }

    internal void Advance(float unscaledDelta) => Current = Current.Advance(unscaledDelta, _timeScale);
}
