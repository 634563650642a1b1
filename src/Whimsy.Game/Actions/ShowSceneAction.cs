using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>Asks the scene manager for a level: it loads if open, else the lock notice says why.</summary>
[Node(NodeAttribute.NodeType.Action, "04-场景相关/进入场景")]
public sealed class ShowSceneAction : NodeCompleteAction
{
    /// <summary>Index of the level in the scene manager's level list.</summary>
    public int sceneIndex;

    [Inject] private GameSceneManager? _gsm;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        (_gsm ?? throw new InvalidOperationException($"ShowSceneAction on {SceneObject.Path}: there is no scene manager in this scene.")).ShowScene(sceneIndex);
        FinishActing = true;
    }
}
