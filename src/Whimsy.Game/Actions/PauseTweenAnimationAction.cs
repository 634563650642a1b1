using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Pauses the first tween animation of an object.</summary>
[Node(NodeAttribute.NodeType.Action, "06-动画相关/暂停补间动画")]
public sealed class PauseTweenAnimationAction : NodeCompleteAction
{
    /// <summary>The object whose first tween animation is paused.</summary>
    public SceneObject? Go;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var go = Go ?? throw new InvalidOperationException($"PauseTweenAnimationAction on {SceneObject.Path} has no object.");
        (go.GetComponent<TweenAnimation>() ?? throw new InvalidOperationException($"PauseTweenAnimationAction on {SceneObject.Path}: {go.Path} has no tween animation.")).Pause();
        FinishActing = true;
    }
}
