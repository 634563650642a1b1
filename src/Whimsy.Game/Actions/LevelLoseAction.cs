using Whimsy.Game.Core;
using Whimsy.Game.Items;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Loses the level: the lose sound, the ending recorded (a lost level's ending counts as found), then the lose panel.</summary>
[Node(NodeAttribute.NodeType.Action, "09-关卡相关/关卡失败")]
public sealed class LevelLoseAction : NodeCompleteAction
{
    /// <summary>The ending reached: level number, "-", ending number.</summary>
    public string endingInfoName = string.Empty;

    [Inject] private CollectionManager? collectionManager;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        LevelWinAction.EndLevel(this, collectionManager, endingInfoName, won: false);
        FinishActing = true;
    }
}
