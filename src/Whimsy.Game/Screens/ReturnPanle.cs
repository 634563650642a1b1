using R3;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Platform;

namespace Whimsy.Game.Screens;

/// <summary>The return panel: leave the game, or go back to the start scene.</summary>
public sealed class ReturnPanle : Component
{
    /// <summary>Back to the start scene.</summary>
    public Button? return_btn;

    /// <summary>Leave the game.</summary>
    public Button? exit_btn;

    [Inject] private PlayerManager? _pm;

    /// <summary>Leaves the game through the host bridge.</summary>
    public void CloseGame() => SDKMgr.GetInstance(Engine).ExitGame();

    /// <summary>Loads the start scene.</summary>
    public void ReturnLogin()
    {
        var load = Engine.Scenes.LoadSceneAsync(0);
        var init = _pm?.InitLevel() ?? Observable.Return(Unit.Default);
        init.Concat(load.Completed).Subscribe(_ => { }, ex => Engine.Log.LogException(ex, "Returning to the start scene"), _ => { });
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (exit_btn is not null) AddDisposable(exit_btn.AddListener(CloseGame));
        if (return_btn is not null) AddDisposable(return_btn.AddListener(ReturnLogin));
    }
}
