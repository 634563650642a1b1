using System.Numerics;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Time;

namespace Whimsy.Engine.Animation;

/// <summary>
/// Makes and advances tweens, once per step after routines. A tween's start value is read when
/// it is made; its end value is fixed.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();
    private readonly GameClock _clock;

    internal TweenRunner(GameClock clock, EngineLog log)
    {
        _clock = clock;
        Log = log;
    }

    internal EngineLog Log { get; }

    /// <summary>Tweens alive (playing or paused).</summary>
    public int Count => _tweens.Count;

    /// <summary>Tweens a float from its current value (read through <paramref name="get"/>) to <paramref name="end"/>.</summary>
    public Tween To(Func<float> get, Action<float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var start = get();
        return Add(new Tween(this, e => set(start + (end - start) * e), duration));
    }

    /// <summary>Tweens a vector from its current value to <paramref name="end"/>.</summary>
    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var start = get();
        return Add(new Tween(this, e => set(start + (end - start) * e), duration));
    }

    /// <summary>Tweens a colour from its current value to <paramref name="end"/>.</summary>
    public Tween To(Func<Drawing.Color> get, Action<Drawing.Color> set, Drawing.Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var start = get();
        return Add(new Tween(this, e => set(Lerp(start, end, e)), duration));
    }

    /// <summary>Kills every tween of <paramref name="target"/>, completing them first if asked.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        var doomed = _tweens.Where(t => t.Target == target).ToList();
        foreach (var t in doomed) t.Kill(complete);
        return doomed.Count;
    }

    internal void Tick()
    {
        var now = _clock.Current;
        _snapshot.Clear();
        _snapshot.AddRange(_tweens);
        foreach (var tween in _snapshot) tween.Tick(now.DeltaTime, now.UnscaledDeltaTime);
        _snapshot.Clear();
    }

    internal void Forget(Tween tween) => _tweens.Remove(tween);

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    private static Drawing.Color Lerp(Drawing.Color a, Drawing.Color b, float t)
    {
        static byte Channel(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0f, 255f);
        return new Drawing.Color(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }
}
