using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Shows objects for <see cref="InactiveDelay"/> milliseconds of wall-clock time, then hides them.</summary>
[Node(NodeAttribute.NodeType.Action, "01-物体操作/临时激活物体")]
public sealed class TempActiveAction : NodeCompleteAction
{
    /// <summary>Milliseconds the objects stay shown.</summary>
    public int InactiveDelay;

    /// <summary>The objects.</summary>
    public SceneObject[] gos = [];

    /// <inheritdoc />
    protected override void OnComplete() => TemporaryActivation.Run(this, gos, InactiveDelay, first: true, () => FinishActing = true);
}
