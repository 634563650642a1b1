/*
 * Empties the save store before asking the scene manager to re-apply activation, because recorders
 * read their state from that store and would otherwise show the old values again.
 */
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>Erases every saved value, then every recorder on screen shows its default state.</summary>
[Node(NodeAttribute.NodeType.Action, "05-数据相关/清除所有数据")]
public sealed class ClearAllSQLData : NodeCompleteAction
{
    [Inject] private SaveHandler? _ch;
    [Inject] private GameSceneManager? _gsm;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        (_ch ?? throw new InvalidOperationException($"ClearAllSQLData on {SceneObject.Path}: the save store was not injected.")).DeleteAllDataTable();
        (_gsm ?? throw new InvalidOperationException($"ClearAllSQLData on {SceneObject.Path}: there is no scene manager in this scene.")).ReSetActivation();
        // Reached only after both calls return; a missing service throws earlier, so the action is
        // not marked finished.
        FinishActing = true;
    }
}
