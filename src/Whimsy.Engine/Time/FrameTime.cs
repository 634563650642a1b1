using System.Diagnostics.Contracts;

namespace Whimsy.Engine.Time;

/// <summary>
/// The clock readings of one frame. An immutable value: the loop advances it with
/// <see cref="Advance"/> and keeps the result.
/// </summary>
/// <param name="FrameCount">Frames stepped so far; 0 before the first step.</param>
/// <param name="DeltaTime">Game-time seconds of this frame (scaled by <see cref="TimeScale"/>).</param>
/// <param name="UnscaledDeltaTime">Seconds of this frame before scaling.</param>
/// <param name="Time">Game-time seconds since start (stops while the time scale is 0).</param>
/// <param name="UnscaledTime">Frame seconds since start, unaffected by the time scale.</param>
/// <param name="TimeScale">The time scale that was applied to this frame.</param>
public readonly record struct FrameTime(
    long FrameCount,
    float DeltaTime,
    float UnscaledDeltaTime,
    double Time,
    double UnscaledTime,
    float TimeScale)
{
    /// <summary>The longest game-time step one frame may take; longer frames (a hitch, a dragged window) are cut to it.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The reading before the first frame.</summary>
    public static FrameTime Zero => new(0, 0f, 0f, 0d, 0d, 1f);

    /// <summary>The reading of the next frame, <paramref name="unscaledDelta"/> seconds later at <paramref name="timeScale"/>.</summary>
    [Pure]
    public FrameTime Advance(float unscaledDelta, float timeScale)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame cannot last a negative or undefined time.");
        var scaled = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        return new FrameTime(FrameCount + 1, scaled, unscaledDelta, Time + scaled, UnscaledTime + unscaledDelta, timeScale);
    }
}
