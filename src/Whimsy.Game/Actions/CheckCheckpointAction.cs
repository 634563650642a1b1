using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Checks (or unchecks) one key of a checkpoint.</summary>
[Node(NodeAttribute.NodeType.Action, "08-其他常用/解锁检查点")]
public sealed class CheckCheckpointAction : NodeCompleteAction
{
    /// <summary>The checkpoint; may be empty when checking, which then does nothing.</summary>
    public Checkpoint? checkpoint;

    /// <summary>Remove the key instead of adding it.</summary>
    public bool Uncheck;

    /// <summary>The key.</summary>
    public int Key;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        if (Uncheck) (checkpoint ?? throw new InvalidOperationException($"CheckCheckpointAction on {SceneObject.Path} unchecks but has no checkpoint.")).UnCheck(Key);
        else checkpoint?.Check(Key);
        FinishActing = true;
    }
}
