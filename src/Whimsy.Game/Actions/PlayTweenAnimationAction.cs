using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>
/// Drives every tween animation on an object and, unless told not to, waits for the longest of
/// their configured delay plus duration in wall-clock time, hiding <see cref="MoveCon"/> meanwhile.
/// </summary>
[Node(NodeAttribute.NodeType.Action, "06-动画相关/播放补间动画")]
public sealed class PlayTweenAnimationAction : NodeCompleteAction
{
    /// <summary>What to do with the tweens.</summary>
    public enum Type
    {
        /// <summary>Rewind, then play forward from the start.</summary>
        Forward = 0,

        /// <summary>Play backwards from where it is.</summary>
        Backword = 1,

        /// <summary>Rewind.</summary>
        Reset = 2,

        /// <summary>Restart from the beginning.</summary>
        Restart = 3,

        /// <summary>Kill the tween.</summary>
        Kill = 4,

        /// <summary>Play forward from where it is.</summary>
        Countinue = 5,
    }

    /// <summary>The object whose tween animations are driven.</summary>
    public SceneObject? Go;

    /// <summary>What to do with them.</summary>
    public Type PlayType = Type.Forward;

    /// <summary>Hidden while the tweens play; may be empty.</summary>
    public SceneObject? MoveCon;

    /// <summary>Wait for the tweens before finishing.</summary>
    public bool AutoDelay = true;

    /// <summary>Milliseconds the action waits for <paramref name="tweens"/>: the longest configured delay plus duration, rounded up.</summary>
    public static int WaitMilliseconds(IEnumerable<TweenAnimation> tweens)
        => (int)Math.Ceiling(tweens.Select(t => (double)t.delay + t.duration).DefaultIfEmpty(0).Max() * 1000);

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var go = Go ?? throw new InvalidOperationException($"PlayTweenAnimationAction on {SceneObject.Path} has no object to animate.");
        var tweens = go.GetComponents<TweenAnimation>().ToArray();
        if (tweens.Length == 0) throw new InvalidOperationException($"PlayTweenAnimationAction on {SceneObject.Path}: {go.Path} has no tween animation.");
        foreach (var tween in tweens) Apply(tween);
        var wait = WaitMilliseconds(tweens);
        MoveCon?.SetActive(false);
        if (!AutoDelay || wait == 0)
        {
            Done();
            return;
        }
        WallClock.After(this, wait, Done);

        void Done()
        {
            if (MoveCon is { IsDestroyed: false } moveCon) moveCon.SetActive(true);
            FinishActing = true;
        }
    }

    private void Apply(TweenAnimation tween)
    {
        switch (PlayType)
        {
            case Type.Forward: tween.PlayFromStart(); break;
            case Type.Backword: tween.PlayBackwards(); break;
            case Type.Reset: tween.Rewind(); break;
            case Type.Restart: tween.Restart(); break;
            case Type.Kill: tween.Kill(); break;
            case Type.Countinue: tween.PlayForward(); break;
        }
    }
}
