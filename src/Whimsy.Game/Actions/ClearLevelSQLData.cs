using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>Erases the puzzle state of one save slot (or of all), then every recorder on screen re-reads its state.</summary>
[Node(NodeAttribute.NodeType.Action, "05-数据相关/清除关卡数据")]
public sealed class ClearLevelSQLData : NodeCompleteAction
{
    /// <summary>Erase every slot's level data.</summary>
    public bool ClearAll;

    /// <summary>The slot erased when <see cref="ClearAll"/> is false.</summary>
    public int SaveSlotId;

    [Inject] private SaveHandler? _sh;
    [Inject] private GameSceneManager? _gsm;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var sh = _sh ?? throw new InvalidOperationException($"ClearLevelSQLData on {SceneObject.Path}: the save store was not injected.");
        if (ClearAll) sh.DeleteAllTempDataTable();
        else sh.DeleteTempDataTable(SaveSlotId);
        (_gsm ?? throw new InvalidOperationException($"ClearLevelSQLData on {SceneObject.Path}: there is no scene manager in this scene.")).ReSetActivation();
        FinishActing = true;
    }
}
