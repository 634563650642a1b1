using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Empties a click-order check's current order.</summary>
[Node(NodeAttribute.NodeType.Action, "07-密码相关/点击顺序/清除点击顺序")]
public sealed class ClearClickOrderAction : NodeCompleteAction
{
    /// <summary>The check whose order is emptied.</summary>
    public ClickOrderCheck? clickOrderCheck;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        (clickOrderCheck ?? throw new InvalidOperationException($"ClearClickOrderAction on {SceneObject.Path} has no click-order check.")).Clear();
        FinishActing = true;
    }
}
