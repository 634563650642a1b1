using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Fires the designer's list of calls, in order, and finishes.</summary>
[Node(NodeAttribute.NodeType.Action, "09-其他/挂载事件并触发")]
public sealed class CallbackListAction : NodeCompleteAction
{
    /// <summary>The calls.</summary>
    public CallbackList events = new();

    /// <inheritdoc />
    protected override void OnComplete()
    {
        events.Invoke(Engine.Log);
        FinishActing = true;
    }
}
