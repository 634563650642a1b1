using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Marks the opening of a close-up in a level's graph; the close-up itself is shown by the node's other actions.</summary>
[Node(NodeAttribute.NodeType.Action, "02-特写操作/打开特写")]
public sealed class ShowFeatureAction : NodeCompleteAction
{
    /// <inheritdoc />
    protected override void OnComplete() => FinishActing = true;
}
