using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Complete when every condition is complete, or, with <see cref="检测未完成"/>, when at least one is not.</summary>
[Node(NodeAttribute.NodeType.Check, "02-条件检测")]
public sealed class CheckpointCheck : Component, INodeCompletionCheck
{
    /// <summary>The conditions read.</summary>
    public List<Condition> checkpoints = new();

    /// <summary>Check for "not complete" instead.</summary>
    public bool 检测未完成;

    /// <inheritdoc />
    public bool Check() => 检测未完成 ? checkpoints.Any(c => !c.IsComplete) : checkpoints.All(c => c.IsComplete);
}
