using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// Level 10 keeps what the player has undone on the chest: the padlock and the octopus done, back
/// to the level list through the real back button, in again, and both are still undone, so the
/// crab now dares to cut the rope and wins. After the win the next visit starts a fresh hunt.
/// </summary>
public sealed class Level10ProgressTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    private EngineHarness _h => _game.Harness;

    private GameServices _services => _game.Services;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_chest_keeps_what_was_undone_when_the_player_leaves_and_comes_back()
    {
        var level = OpenGameAndLevel();
        Play(level, "View/Cookie", 1.6);
        Play(level, "View/Shell", 1);
        Assert.False(level.Find("View/Octopus")!.ActiveSelf);

        var level2 = LeaveAndComeBack();
        Assert.NotSame(level, level2);
        Assert.True(level2.Find("View/Chest/PadlockOpen")!.ActiveSelf, "the padlock is locked again");
        Assert.False(level2.Find("View/Cookie")!.ActiveSelf);
        Assert.False(level2.Find("View/Octopus")!.ActiveSelf, "the octopus is back on the lid");
        Assert.True(level2.Find("View/ShellHome")!.ActiveSelf);
        Assert.True(level2.Find("View/Chest/Rope")!.ActiveSelf, "the rope went although the crab never cut it");
        Assert.False(UiPanel(1).ActiveSelf);

        Play(level2, "View/Crab", 2.5);
        Assert.Contains("10-1", _services.Get<PlayerManager>().gameData.listEndingString);
        Assert.True(UiPanel(1).ActiveSelf, "the win panel is not shown");

        var level3 = LeaveAndComeBack();
        foreach (var fastening in new[] { "View/Chest/Rope", "View/Chest/Padlock", "View/Octopus", "View/Crab", "View/Cookie" })
            Assert.True(level3.Find(fastening)!.ActiveSelf, $"{fastening} is not back for a new hunt");
        Assert.False(UiPanel(1).ActiveSelf);
        Assert.Empty(_h.Exceptions);
    }

    private SceneObject OpenGameAndLevel()
    {
        _game.OpenGameScene();
        _services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = 9;
        return ShowLevel();
    }

    // The level button runs ShowScene with the level's index, the loading panel shows, the level appears.
    private SceneObject ShowLevel()
    {
        var gsm = Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;
        gsm.ShowScene(9);
        _h.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.2);
        _h.Step(3);
        return gsm.SceneRoot!.Children.Single();
    }

    private SceneObject LeaveAndComeBack()
    {
        var gsm = Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;
        if (UiPanel(1).ActiveSelf) _h.Click(UiPanel(1).Find("Banner/Back") ?? throw new InvalidOperationException("the win panel has no Back button"));
        else _h.Click(gsm.UIRoot!.Find("GameUIPanel/TopBar/Back")!);
        _h.Step(2);
        Assert.Empty(gsm.SceneRoot!.Children);
        Assert.True(UiPanel(0).ActiveSelf, "the level list is not shown");
        return ShowLevel();
    }

    private SceneObject UiPanel(int child) => Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!.UIRoot!.GetChild(child);

    private void Play(SceneObject level, string path, double wait)
    {
        var target = level.Find(path) ?? throw new InvalidOperationException($"there is no {path} in level 10");
        Assert.True(target.ActiveInHierarchy, $"{path} is hidden");
        _h.Click(target);
        _h.Step(2);
        _h.AdvanceSeconds(wait);
    }
}
