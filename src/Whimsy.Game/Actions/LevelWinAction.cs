using Whimsy.Engine.Scene;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Items;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>Wins the level: the win sound, the ending recorded, then the win panel and level progress.</summary>
[Node(NodeAttribute.NodeType.Action, "09-关卡相关/关卡胜利")]
public sealed class LevelWinAction : NodeCompleteAction
{
    /// <summary>The ending reached: level number, "-", ending number.</summary>
    public string endingInfoName = string.Empty;

    [Inject] private CollectionManager? collectionManager;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        EndLevel(this, collectionManager, endingInfoName, won: true);
        FinishActing = true;
    }

    // The ending is published before the scene manager decides on the ending level, which counts the endings found.
    internal static void EndLevel(Component action, CollectionManager? collections, string ending, bool won)
    {
        var where = $"{action.GetType().Name} on {action.SceneObject.Path}";
        var cm = collections ?? throw new InvalidOperationException($"{where}: the collection service was not injected.");
        var gsm = SceneServices.Of(action.Engine).Require<GameSceneManager>(where);
        if (string.IsNullOrEmpty(ending)) throw new InvalidOperationException($"{where} names no ending.");
        // Effects are optional: the sound manager comes with the start scene, and a level or screen run without it (headless tests, tools) stays silent.
        SceneServices.Of(action.Engine).Optional<SoundManager>()?.PlaySoundEffect(won ? AudioTypeDefault.Audio_Win : AudioTypeDefault.Audio_Lose);
        gsm.NoteEnding(ending);
        cm.AddCollection("ending" + ending);
        gsm.LevelWin(won);
    }
}
