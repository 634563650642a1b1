using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Complete while the click history is a beginning of the correct order (an empty history too): a wrong click shows early.</summary>
[Node(NodeAttribute.NodeType.Check, "04-密码相关/点击顺序/物体点击顺序中途检测")]
public sealed class FollowClickOrderCheck : Component, INodeCompletionCheck
{
    /// <summary>The click-order check whose history is read.</summary>
    public ClickOrderCheck? clickOrderCheck;

    /// <inheritdoc />
    public bool Check()
    {
        var order = clickOrderCheck ?? throw new InvalidOperationException($"{SceneObject.Path}: FollowClickOrderCheck needs its clickOrderCheck.");
        var history = order.CurrentOrder;
        var correct = order.CorrectNames;
        return history.Count <= correct.Count && history.SequenceEqual(correct.Take(history.Count), StringComparer.Ordinal);
    }
}
