using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>
/// Plays (or stops) an object's default clip; reversed, it starts from the end with speed −1,
/// which the clip keeps for later plays.
/// </summary>
[Node(NodeAttribute.NodeType.Action, "06-动画相关/播放引擎动画")]
public sealed class PlayAnimationAction : NodeCompleteAction
{
    /// <summary>Stop instead of play.</summary>
    public bool Stop;

    /// <summary>Play the clip in reverse, from its end.</summary>
    public bool PlayReward;

    /// <summary>The object carrying the clip animation.</summary>
    public SceneObject? goAnim;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var go = goAnim ?? throw new InvalidOperationException($"PlayAnimationAction on {SceneObject.Path} has no animated object.");
        var anim = go.GetComponent<ClipAnimation>() ?? throw new InvalidOperationException($"PlayAnimationAction on {SceneObject.Path}: {go.Path} has no clip animation.");
        if (Stop) anim.Stop();
        else
        {
            if (PlayReward && anim.Default is { } clip)
            {
                var state = anim[clip.Name];
                state.Time = state.Length;
                state.Speed = -1f;
            }
            anim.Play();
        }
        FinishActing = true;
    }
}
