using Whimsy.Engine.Input;
using Whimsy.Game.MiniGames;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>The shipped falling-books level in the real game scene: panels stop it, and only the player's own pause counts for its trick.</summary>
public sealed class FallingBooksLevelTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    [Fact]
    public void The_hints_panel_stops_the_game_and_gives_the_players_own_pause_back()
    {
        var level = _game.OpenLevel(22);
        var game = level.GetComponent<GameManager_22>()!;
        Assert.True(level.Find("View/说明")!.ActiveSelf);
        H.Click(level.Find("StartButton")!);
        H.AdvanceSeconds(4.5);                         // 3, 2, 1, Start: the pieces fall
        Assert.False(level.Find("View/说明")!.ActiveSelf);

        H.Click("GameScreen/UIRoot/GameUIPanel/TopBar/Hint");
        H.Step(2);
        Assert.Equal(0f, H.Engine.Clock.TimeScale);
        Assert.False(level.Find("View/已暂停")!.ActiveSelf);   // not the player's pause
        var column = game.nLocationIndex;
        H.Engine.Keyboard.Press(Key.Left);
        H.Step(2);
        Assert.Equal(column, game.nLocationIndex);              // nothing moves under a panel
        H.Engine.Keyboard.Release(Key.Left);

        H.Click("GameScreen/UIRoot/GameUIPanel/TipsPanel/Card/Close");
        H.Step(2);
        Assert.Equal(1f, H.Engine.Clock.TimeScale);

        H.Engine.Keyboard.Press(Key.P);                         // the player's own pause, by key
        H.Step(2);
        Assert.Equal(0f, H.Engine.Clock.TimeScale);
        Assert.True(level.Find("View/已暂停")!.ActiveSelf);
        H.Click("GameScreen/UIRoot/GameUIPanel/TopBar/Settings");
        H.Step(2);
        H.Click("GameScreen/UIRoot/GameUIPanel/SettingsPanel/Card/Close");
        H.Step(2);
        Assert.Equal(0f, H.Engine.Clock.TimeScale);             // still paused as the player left it
    }
}
