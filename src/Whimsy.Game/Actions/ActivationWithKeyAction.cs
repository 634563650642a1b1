using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>
/// Rewrites remembered activation states by identifier, then every recorder on screen re-applies
/// its state. The identifiers need not belong to this level: the value waits for its recorder.
/// </summary>
[Node(NodeAttribute.NodeType.Action, "01-物体操作/使用ID激活或隐藏物体")]
public sealed class ActivationWithKeyAction : NodeCompleteAction
{
    /// <summary>Recorders set to shown.</summary>
    public List<SQLIdHolder?> ActiveIds = new();

    /// <summary>Recorders set to hidden (written after <see cref="ActiveIds"/>, so they win).</summary>
    public List<SQLIdHolder?> DeactiveIds = new();

    /// <summary>Editor slot: a recorder dropped here joins <see cref="ActiveIds"/>; empty at run time.</summary>
    public ActivationRecorder? AddActiveID;

    /// <summary>Editor slot: a recorder dropped here joins <see cref="DeactiveIds"/>; empty at run time.</summary>
    public ActivationRecorder? AddDeactiveID;

    [Inject] private SaveHandler? _sh;
    [Inject] private GameSceneManager? _gsm;

    /// <inheritdoc />
    protected override void Awake()
    {
        ActiveIds = Cleaned(ActiveIds);
        DeactiveIds = Cleaned(DeactiveIds);
    }

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var sh = _sh ?? throw new InvalidOperationException($"ActivationWithKeyAction on {SceneObject.Path}: the save store was not injected.");
        var gsm = _gsm ?? throw new InvalidOperationException($"ActivationWithKeyAction on {SceneObject.Path}: there is no scene manager in this scene.");
        foreach (var id in ActiveIds) sh.SetValue(id!, true, SaveImmediately: false);
        foreach (var id in DeactiveIds) sh.SetValue(id!, false, SaveImmediately: false);
        gsm.ReSetActivation();
        FinishActing = true;
    }

    // Missing entries and repeats (the same saved value, whichever asset names it) go; the first occurrence keeps its place.
    private static List<SQLIdHolder?> Cleaned(List<SQLIdHolder?> ids)
    {
        var seen = new HashSet<(string?, int, bool)>();
        return ids.Where(id => id is not null && seen.Add((id.ID, id.IsSystemData ? 0 : id.GroupID, id.IsSystemData))).ToList();
    }
}
