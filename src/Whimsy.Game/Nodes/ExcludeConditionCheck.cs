using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Complete when none of <see cref="Controllers"/> is complete now.</summary>
[Node(NodeAttribute.NodeType.Check, "05-其他/排除条件检测")]
public sealed class ExcludeConditionCheck : Component, INodeCompletionCheck
{
    /// <summary>The nodes that must all be incomplete.</summary>
    public List<NodeController> Controllers = new();

    /// <inheritdoc />
    public bool Check() => Controllers.All(c => !c.IsComplete);
}
