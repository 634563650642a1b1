using R3;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Starts loading another engine scene and finishes at once; the new scene replaces this one when it is ready.</summary>
public sealed class LoadSceneAction : NodeCompleteAction
{
    /// <summary>Build index of the engine scene to load.</summary>
    public int nSceneIndex;

    [Inject] private PlayerManager? _pm;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var pm = _pm ?? throw new InvalidOperationException($"LoadSceneAction on {SceneObject.Path}: the progress service was not injected.");
        var load = Engine.Scenes.LoadSceneAsync(nSceneIndex);
        var log = Engine.Log;
        var index = nSceneIndex;
        // The subscription outlives this object on purpose: the load replaces the scene it is in.
        pm.InitLevel().Concat(load.Completed).Subscribe(static _ => { }, r =>
        {
            if (r.IsFailure) log.LogException(r.Exception, $"Loading scene {index}");
        });
        FinishActing = true;
    }
}
