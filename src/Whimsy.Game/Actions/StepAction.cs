using R3;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>
/// One step of a multi-step puzzle per run: the first step whose checkpoints are not all complete
/// runs its node; when every step is finished, <see cref="AllCompleteAction"/> runs instead.
/// </summary>
[Node(NodeAttribute.NodeType.Action, "08-其他常用/根据检测点进行步骤操作")]
public sealed class StepAction : NodeCompleteAction
{
    /// <summary>One step: its node, and the checkpoints that finish it.</summary>
    public sealed class Step
    {
        /// <summary>The node run for this step.</summary>
        public NodeController? Action;

        /// <summary>The step is finished when all of these are complete (none: finished).</summary>
        public List<Checkpoint> FinishCheckPoints = new();
    }

    /// <summary>The steps, in order.</summary>
    public List<Step> Steps = new();

    /// <summary>The node run once every step is finished.</summary>
    public NodeController? AllCompleteAction;

    private IDisposable? _running;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var next = Steps.FirstOrDefault(s => !s.FinishCheckPoints.All(c => c.IsComplete));
        var node = next is not null
            ? next.Action ?? throw new InvalidOperationException($"{SceneObject.Path}: a step of the StepAction has no Action node.")
            : AllCompleteAction ?? throw new InvalidOperationException($"{SceneObject.Path}: the StepAction has no AllCompleteAction node.");
        _running?.Dispose();
        _running = CompletionSignal.Run(node.GetObservable(), static _ => { }, () => FinishActing = true,
            e => Engine.Log.LogException(e, $"StepAction on {SceneObject.Path}"));
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _running?.Dispose();
}
