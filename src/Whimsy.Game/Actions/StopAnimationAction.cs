using Whimsy.Engine.Animation;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Switches an animator off; it freezes where it is.</summary>
[Node(NodeAttribute.NodeType.Action, "06-动画相关/暂停引擎动画")]
public sealed class StopAnimationAction : NodeCompleteAction
{
    /// <summary>The animator.</summary>
    public Animator? anim;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        (anim ?? throw new InvalidOperationException($"StopAnimationAction on {SceneObject.Path} has no animator.")).Enabled = false;
        FinishActing = true;
    }
}
