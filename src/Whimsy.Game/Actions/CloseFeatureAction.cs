using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Marks the closing of the current close-up in a level's graph; the node's other actions hide it.</summary>
[Node(NodeAttribute.NodeType.Action, "02-特写操作/关闭当前特写")]
public sealed class CloseFeatureAction : NodeCompleteAction
{
    /// <inheritdoc />
    protected override void OnComplete() => FinishActing = true;
}
