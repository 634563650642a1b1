using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Complete when every object of <see cref="ActiveGo"/> has its own active flag set and every one of <see cref="InactiveGo"/> has it cleared.</summary>
[Node(NodeAttribute.NodeType.Check, "01-物体状态检测")]
public sealed class ActivationCheck : Component, INodeCompletionCheck
{
    /// <summary>Objects that must be active (their own flag).</summary>
    public List<SceneObject> ActiveGo = new();

    /// <summary>Objects that must be inactive (their own flag).</summary>
    public List<SceneObject> InactiveGo = new();

    /// <inheritdoc />
    public bool Check() => ActiveGo.All(g => g.ActiveSelf) && InactiveGo.All(g => !g.ActiveSelf);
}
