using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Animation;

/// <summary>
/// An editor-configured tween on its object: what it moves, to which end value, with which
/// curve and loops, after <see cref="delay"/> seconds, over <see cref="duration"/> seconds. The
/// tween is made when the component comes to life (the start value is the object's state then)
/// and kept for replaying. An object may carry several.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;

    /// <summary>What is moved.</summary>
    public TweenProperty Property;

    /// <summary>End value; single-number properties use its x.</summary>
    public Vector2 EndValue;

    /// <summary>The curve.</summary>
    public Ease Ease = Ease.OutQuad;

    /// <summary>Rounds; −1 forever.</summary>
    public int Loops = 1;

    /// <summary>How rounds start.</summary>
    public LoopType LoopType = LoopType.Restart;

    /// <summary>Seconds before it moves.</summary>
    public float delay;

    /// <summary>Seconds of one round.</summary>
    public float duration = 1f;

    /// <summary>Whether it plays by itself before the object's first frame.</summary>
    public bool AutoPlay;

    /// <summary>Whether it runs on unscaled time.</summary>
    public bool UnscaledTime;

    /// <summary>The tween (null before the component comes to life).</summary>
    public Tween? Tween => _tween;

    /// <summary>Goes back to the start and plays forward.</summary>
    public void PlayFromStart()
    {
        _tween?.Rewind();
        _tween?.PlayForward();
    }

    /// <summary>Plays forward from where it is.</summary>
    public void PlayForward() => _tween?.PlayForward();

    /// <summary>Plays backwards from where it is.</summary>
    public void PlayBackwards() => _tween?.PlayBackwards();

    /// <summary>Returns to the start and pauses.</summary>
    public void Rewind() => _tween?.Rewind();

    /// <summary>Starts again from the beginning.</summary>
    public void Restart() => _tween?.Restart();

    /// <summary>Pauses where it is.</summary>
    public void Pause() => _tween?.Pause();

    /// <summary>Kills the tween; it cannot play again.</summary>
    public void Kill() => _tween?.Kill();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _tween = Make().SetEase(Ease).SetDelay(delay).SetLoops(Loops, LoopType).SetUpdate(UnscaledTime).SetAutoKill(false).SetTarget(SceneObject);
        _tween.Pause();
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (AutoPlay) _tween?.PlayForward();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => _tween?.Kill();

    private Tween Make()
    {
        var obj = SceneObject;
        var tweens = Engine.Tweens;
        return Property switch
        {
            TweenProperty.LocalX => tweens.To(() => obj.LocalPosition.X, v => obj.LocalPosition = obj.LocalPosition with { X = v }, EndValue.X, duration),
            TweenProperty.LocalY => tweens.To(() => obj.LocalPosition.Y, v => obj.LocalPosition = obj.LocalPosition with { Y = v }, EndValue.X, duration),
            TweenProperty.LocalPosition => tweens.To(() => obj.LocalPosition, v => obj.LocalPosition = v, EndValue, duration),
            TweenProperty.Scale => tweens.To(() => obj.LocalScale, v => obj.LocalScale = v, EndValue, duration),
            TweenProperty.Alpha => AlphaTween(obj, tweens),
            _ => throw new InvalidOperationException($"Unknown tween property {Property} on {obj.Path}."),
        };
    }

    private Tween AlphaTween(SceneObject obj, TweenRunner tweens)
    {
        if (obj.GetComponent<Image>() is { } image) return tweens.To(() => image.Alpha, a => image.Alpha = a, EndValue.X, duration);
        if (obj.GetComponent<Text>() is { } text) return tweens.To(() => text.Alpha, a => text.Alpha = a, EndValue.X, duration);
        if (obj.GetComponent<SpriteRenderer>() is { } sprite) return tweens.To(() => sprite.Alpha, a => sprite.Alpha = a, EndValue.X, duration);
        if (obj.GetComponent<AlphaGroup>() is { } group) return tweens.To(() => group.Alpha, a => group.Alpha = a, EndValue.X, duration);
        throw new InvalidOperationException($"{obj.Path} has an alpha tween but no image, text, sprite or alpha group.");
    }
}
