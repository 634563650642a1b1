using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Triggers the node when <see cref="cp"/> reaches its threshold, while this object's own active flag is set.</summary>
[Node(NodeAttribute.NodeType.Setup, "01-检测点完成时触发")]
public sealed class CheckpointCompleteSetup : Component, INodeSetup
{
    /// <summary>The checkpoint watched (mind how the node controller runs).</summary>
    public Checkpoint? cp;

    /// <inheritdoc />
    public void Setup(NodeController nc)
    {
        ArgumentNullException.ThrowIfNull(nc);
        AddDisposable(Engine.Bus.Subscribe<Checkpoint.ChickpointCompleteAction>(m =>
        {
            if (ReferenceEquals(m.cp, cp) && SceneObject.ActiveSelf) nc.CheckCompletion();
        }));
    }
}
