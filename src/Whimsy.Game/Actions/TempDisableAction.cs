using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Hides objects for <see cref="InactiveDelay"/> milliseconds of wall-clock time, then shows them.</summary>
[Node(NodeAttribute.NodeType.Action, "01-物体操作/临时隐藏物体")]
public sealed class TempDisableAction : NodeCompleteAction
{
    /// <summary>Milliseconds the objects stay hidden.</summary>
    public int InactiveDelay;

    /// <summary>The objects.</summary>
    public SceneObject[] gos = [];

    /// <inheritdoc />
    protected override void OnComplete() => TemporaryActivation.Run(this, gos, InactiveDelay, first: false, () => FinishActing = true);
}
