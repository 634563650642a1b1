using R3;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Screens;

/// <summary>
/// The loading scene: plays the opening animation for a new player (and after the progress has
/// been cleared), then loads the game scene; later runs go straight on.
/// </summary>
public sealed class LoadingSceneManager : Component
{
    [Inject] private PlayerManager? _pm;

    /// <summary>Load the game scene by itself when the opening animation ends (else a control must).</summary>
    public bool LoadWhenAnimationEnds = true;

    private bool _loading;

    /// <summary>Loads the game scene (once).</summary>
    public void LoadGameScene()
    {
        if (_loading) return;
        _loading = true;
        var load = Engine.Scenes.LoadSceneAsync(2);
        var init = _pm?.InitLevel() ?? Observable.Return(Unit.Default);
        init.Concat(load.Completed).Subscribe(_ => { }, ex => Engine.Log.LogException(ex, "Loading the game scene"), _ => { });
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (_pm is null)
        {
            // Shown by a tool without the game's services: nothing to remember, so straight on.
            Engine.Log.LogWarning($"{SceneObject.Path}: no progress service; the opening animation is skipped");
            LoadGameScene();
            return;
        }
        var data = _pm.gameData;
        if (!data.bPlayStartMovie)
        {
            LoadGameScene();
            return;
        }
        var animation = GetComponent<ClipAnimation>();
        animation?.Play();
        data.bPlayStartMovie = false;
        data.SaveData();
        if (LoadWhenAnimationEnds) StartRoutine(WaitForAnimation(animation));
    }

    private System.Collections.IEnumerator WaitForAnimation(ClipAnimation? animation)
    {
        yield return null;
        while (animation is { IsPlaying: true }) yield return null;
        LoadGameScene();
    }
}
