using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Triggers the node when the node <see cref="NodeId"/> announces one of <see cref="FiredType"/> in a chosen branch.</summary>
[Node(NodeAttribute.NodeType.Setup, "02-关联NC的ID触发")]
public sealed class NodeControllerIDSetup : Component, INodeSetup
{
    /// <summary>The node listened to (by identity).</summary>
    public NCIdHolder? NodeId;

    /// <summary>React to its completion branch.</summary>
    public bool OnComplete;

    /// <summary>React to its incomplete branch.</summary>
    public bool OnIncomplete;

    /// <summary>The signal kinds that trigger.</summary>
    public List<NodeController.NodeSignal.Type> FiredType = new();

    /// <inheritdoc />
    public void Setup(NodeController nc)
    {
        ArgumentNullException.ThrowIfNull(nc);
        AddDisposable(Engine.Bus.Subscribe<NodeController.NodeSignal>(s =>
        {
            if (!ReferenceEquals(s.Id, NodeId)) return;
            if (s.IsComplete ? !OnComplete : !OnIncomplete) return;
            if (FiredType.Contains(s.SignalType)) nc.CheckCompletion();
        }));
    }
}
