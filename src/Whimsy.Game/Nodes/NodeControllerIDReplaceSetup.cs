using R3;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>
/// While the node is complete, its completion branch runs instead of every command titled
/// <see cref="ID"/>; the replacement goes when the node stops being complete or this component
/// is destroyed.
/// </summary>
[Node(NodeAttribute.NodeType.Setup, "03-关联NC的ID替换并触发")]
public sealed class NodeControllerIDReplaceSetup : Component, INodeSetup
{
    /// <summary>The command title replaced (whether to replace is decided by IsComplete).</summary>
    public string ID = string.Empty;

    [Inject] private CommandHandler? _ch;

    /// <inheritdoc />
    public void Setup(NodeController nc)
    {
        ArgumentNullException.ThrowIfNull(nc);
        var ch = _ch ?? throw new InvalidOperationException($"NodeControllerIDReplaceSetup on {SceneObject.Path} has no command queue; it was not injected.");
        var watch = Observable.EveryValueChanged(nc, n => n.IsComplete, Engine.FrameProvider);
        AddDisposable(watch.Where(complete => complete).Subscribe(_ => ch.AddReplacementCommand(ID, nc.GetObservable())));
        AddDisposable(watch.Where(complete => !complete).Subscribe(_ => ch.DropReplacementCommand(ID, null)));
        AddDisposable(Disposable.Create(() => ch.DropReplacementCommand(ID, null)));
    }
}
