using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Appends this object's name to a click-order check's current order.</summary>
[Node(NodeAttribute.NodeType.Action, "07-密码相关/点击顺序/添加点击顺序")]
public sealed class AddClickOrderAction : NodeCompleteAction
{
    /// <summary>The check that collects the order.</summary>
    public ClickOrderCheck? clickOrderCheck;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        (clickOrderCheck ?? throw new InvalidOperationException($"AddClickOrderAction on {SceneObject.Path} has no click-order check.")).AddClick(SceneObject);
        FinishActing = true;
    }
}
