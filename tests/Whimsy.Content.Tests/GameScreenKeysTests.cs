using Whimsy.Engine.Input;
using Whimsy.Engine.UI;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>The keyboard on the shipped screens: Escape closes the top panel or goes back one screen and never quits; Enter presses a panel's default button.</summary>
public sealed class GameScreenKeysTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    private GameSceneManager Gsm => Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<GameSceneManager>()!;

    private void Press(Key key)
    {
        H.Engine.Keyboard.Press(key);
        H.Step();
        H.Engine.Keyboard.Release(key);
        H.Step(2);
    }

    private bool Shown(string path) => H.Find(path).ActiveInHierarchy;

    [Fact]
    public void Escape_closes_the_top_panel_else_goes_back_one_screen()
    {
        _game.OpenLevel(1);
        H.Click("GameScreen/UIRoot/GameUIPanel/TopBar/Hint");
        Assert.True(Shown("GameScreen/UIRoot/GameUIPanel/TipsPanel"));

        Press(Key.Escape);                                   // a panel open: it closes, the level stays
        Assert.False(Shown("GameScreen/UIRoot/GameUIPanel/TipsPanel"));
        Assert.Single(Gsm.SceneRoot!.Children);

        Press(Key.Escape);                                   // in a level: back to the level list
        Assert.Empty(Gsm.SceneRoot!.Children);
        Assert.True(Shown("GameScreen/UIRoot/SelectLevelPanel"));

        Press(Key.Escape);                                   // the level list: the way home, asked first
        Assert.True(Shown("GameScreen/PanelRoot/ReturnPanel"));
        Press(Key.Escape);
        Assert.False(Shown("GameScreen/PanelRoot/ReturnPanel"));
        Assert.False(H.Engine.QuitRequested);

        Press(Key.Escape);
        // Its default button is the way home (the test harness cannot leave the game scene: the
        // home page's own load of it is still waiting in the scene queue).
        Assert.Equal("GameScreen/PanelRoot/ReturnPanel/Card/Return", KeyShortcut.Choose(H.Engine, Key.Enter)?.SceneObject.Path);
    }

    [Fact]
    public void On_the_home_page_escape_does_nothing_and_never_quits()
    {
        H.Engine.Scenes.LoadSceneAsync(0);
        H.StepUntil(() => H.Engine.Scenes.ActiveSceneIndex == 0);
        H.Step(5);
        Press(Key.Escape);
        Assert.Equal(0, H.Engine.Scenes.ActiveSceneIndex);
        Assert.False(H.Engine.QuitRequested);
        // A first start shows the login panel over the home page: Enter logs in, not start.
        Assert.Equal("LoginPanel/Card/LoginButton", KeyShortcut.Choose(H.Engine, Key.Enter)?.SceneObject.Path);
    }

    [Fact]
    public void Enter_closes_the_pick_up_card_and_moves_on_from_a_win()
    {
        var level = _game.OpenLevel(2);
        H.Click(level.Find("Room/TankLight")!);
        H.Step(2);
        Assert.True(level.Find("GetItemPanel")!.ActiveSelf);
        Press(Key.Enter);
        Assert.False(level.Find("GetItemPanel")!.ActiveSelf);

        H.Drag(level.Find("Bag/Grids/Slot0")!, level.Find("Room/Lamp")!.Rect.Center);
        H.AdvanceSeconds(3);
        Assert.True(Shown("GameScreen/UIRoot/WinPanel"));
        Press(Key.Enter);                                    // the win panel's default: the next level
        H.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.5);
        Assert.Equal("3", Gsm.PreScene!.Name);
    }
}
