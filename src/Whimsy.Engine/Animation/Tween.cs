using R3;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Animation;

/// <summary>
/// One value moving from its start to its end over a duration, after a delay, along an easing
/// curve, for one or more loops (−1: forever). A new tween plays at once. Tweens that belong to a
/// destroyed object stop silently, and so do tweens whose owner has gone (<see cref="SetOwner"/>).
/// By default a finished tween is killed; keep it for replaying with <see cref="SetAutoKill"/>.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private CancellationTokenRegistration _owner;
    private Action? _onComplete;
    private Action? _onKill;
    private float _position;
    private float _delayLeft;

    internal Tween(TweenRunner runner, Action<float> apply, float duration)
    {
        if (duration < 0f || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween cannot last a negative time.");
        Runner = runner;
        _apply = apply;
        Duration = duration;
        IsPlaying = true;
    }

    internal TweenRunner Runner { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the tween starts moving (when played from its start).</summary>
    public float Delay { get; private set; }

    /// <summary>Rounds to play; −1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How each new round starts.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>The easing curve.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Whether the tween runs on unscaled time (it then goes on while the game is paused).</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>The object the tween belongs to; when it is destroyed the tween stops silently.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>Whether the tween is killed when it completes.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>Whether the tween is moving.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether it plays towards its start.</summary>
    public bool IsBackwards { get; private set; }

    /// <summary>Whether it has reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Whether it has been killed; a killed tween does nothing more.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Seconds played along all loops, not counting the delay.</summary>
    public float Elapsed => _position;

    private float Total => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Sets the start delay in seconds.</summary>
    public Tween SetDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Delay = _delayLeft = seconds;
        return this;
    }

    /// <summary>Sets the number of loops (−1: forever) and how each starts.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or −1 for forever.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs on unscaled (true) or game (false) time.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        UsesUnscaledTime = unscaledTime;
        return this;
    }

    /// <summary>Ties the tween to <paramref name="target"/>'s lifetime.</summary>
    public Tween SetTarget(SceneObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>
    /// Ties the tween to the work of whoever started it (a component's destroy token), whatever it
    /// moves: when <paramref name="owner"/> is cancelled the tween stops at once, silently, and none
    /// of its callbacks runs. With an owner cancelled already it never moves.
    /// </summary>
    public Tween SetOwner(CancellationToken owner)
    {
        if (IsKilled || !owner.CanBeCanceled) return this;
        if (owner.IsCancellationRequested)
        {
            Die(notify: false);
            return this;
        }
        _owner.Dispose();
        _owner = owner.UnsafeRegister(static t => ((Tween)t!).Die(notify: false), this);
        return this;
    }

    /// <summary>Whether to kill the tween when it completes (keep it to replay it).</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Adds a callback for when the tween reaches its end.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>Adds a callback for when the tween is killed.</summary>
    public Tween OnKill(Action callback)
    {
        _onKill += callback ?? throw new ArgumentNullException(nameof(callback));
        return this;
    }

    /// <summary>Plays on in the direction it had (forward for a new tween).</summary>
    public void Play()
    {
        if (IsKilled) return;
        if (!IsBackwards && IsComplete) return;
        IsPlaying = true;
    }

    /// <summary>Plays towards the end from where it is.</summary>
    public void PlayForward()
    {
        if (IsKilled) return;
        IsBackwards = false;
        if (!IsComplete) IsPlaying = true;
    }

    /// <summary>Plays towards the start from where it is.</summary>
    public void PlayBackwards()
    {
        if (IsKilled) return;
        IsBackwards = true;
        IsComplete = false;
        IsPlaying = _position > 0f;
    }

    /// <summary>Stops where it is.</summary>
    public void Pause() => IsPlaying = false;

    /// <summary>Goes back to the start, with the delay still to come, and pauses.</summary>
    public void Rewind()
    {
        if (IsKilled) return;
        _position = 0f;
        _delayLeft = Delay;
        IsComplete = false;
        IsBackwards = false;
        IsPlaying = false;
        _apply(0f);
    }

    /// <summary>Starts again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        Rewind();
        IsPlaying = true;
    }

    /// <summary>Jumps to the end and reports completion (an endless tween jumps to the end of its current loop).</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        if (Loops < 0) _position = (MathF.Floor(_position / Math.Max(Duration, 1e-6f)) + 1f) * Duration;
        else _position = Total;
        Finish();
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to the end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete) Complete();
        if (IsKilled) return;
        Die(notify: true);
    }

    /// <summary>A completion signal that completes when the tween completes, or when it is killed without completing.</summary>
    public Observable<Unit> AsObservable() => Observable.Create<Unit>(observer =>
    {
        if (IsComplete || IsKilled)
        {
            observer.OnCompleted();
            return Disposable.Empty;
        }
        var done = false;
        void End()
        {
            if (done) return;
            done = true;
            observer.OnCompleted();
        }
        OnComplete(End);
        OnKill(End);
        return Disposable.Create(() => done = true);
    });

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (IsKilled) return;
        if (Target is { IsDestroyed: true })
        {
            // The object is gone: stop without touching it or calling anyone.
            Die(notify: false);
            return;
        }
        if (!IsPlaying) return;
        var dt = UsesUnscaledTime ? unscaledDelta : scaledDelta;
        if (!IsBackwards && _delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (IsBackwards)
        {
            _position = Math.Max(0f, _position - dt);
            ApplyAt(_position);
            if (_position <= 0f) IsPlaying = false;
            return;
        }
        _position += dt;
        if (_position >= Total)
        {
            _position = Total;
            Finish();
            return;
        }
        ApplyAt(_position);
    }

    private void Finish()
    {
        ApplyAt(_position);
        IsComplete = true;
        IsPlaying = false;
        Invoke(_onComplete, "completion");
        if (AutoKill) Die(notify: true);
    }

    private void Die(bool notify)
    {
        if (IsKilled) return;
        IsKilled = true;
        IsPlaying = false;
        _owner.Dispose();
        Runner.Forget(this);
        if (notify) Invoke(_onKill, "kill");
    }

    private void ApplyAt(float position)
    {
        if (Duration <= 0f)
        {
            _apply(position > 0f || IsComplete ? 1f : 0f);
            return;
        }
        var loop = (int)MathF.Floor(position / Duration);
        var local = position - loop * Duration;
        if (local == 0f && loop > 0)
        {
            // Exactly at a loop boundary: show the end of the loop that just finished.
            loop--;
            local = Duration;
        }
        var t = local / Duration;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) t = 1f - t;
        _apply(Easing.Evaluate(Ease, t));
    }

    private void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Runner.Log.LogException(e, $"Tween {what} callback");
        }
    }
}
