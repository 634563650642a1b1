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
[Collection(GameSceneCollection.Name)]
public sealed class Level10ProgressTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-level10-").FullName;
    private readonly EngineHarness _h = new();
    private readonly SaveLibrary _save;
    private readonly GameServices _services;
    private readonly IDisposable _scope;

    public Level10ProgressTests()
    {
        _scope = SingletonScope.Use(_h.Engine);
        var content = ContentServices.For(_h.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
        _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("level10", "save"), _h.Log);
        _services = GameServices.Build(_h.Engine, content.Assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), content.Assets, _save,
            new PackageStore(RepoPaths.Content, _folder, _h.Log));
        _h.Engine.Injector = _services.Injector;
        _services.Initialize();
        ContentScenes.Register(_h.Engine, content);
    }

    public void Dispose()
    {
        _scope.Dispose();
        _services.Dispose();
        _save.Dispose();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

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
        _h.Engine.Scenes.LoadSceneAsync(0);
        _h.StepUntil(() => _h.Engine.Scenes.ActiveSceneIndex == 0);
        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.StepUntil(() => _h.Engine.Scenes.ActiveSceneIndex == 2);
        _h.Step(2);
        _services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = 9;
        return ShowLevel();
    }

    // The level button runs ShowScene with the level's index, the loading panel shows, the level appears.
    private SceneObject ShowLevel()
    {
        var gsm = GameSceneManager.Instance!;
        gsm.ShowScene(9);
        _h.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.2);
        _h.Step(3);
        return gsm.SceneRoot!.Children.Single();
    }

    private SceneObject LeaveAndComeBack()
    {
        var gsm = GameSceneManager.Instance!;
        if (UiPanel(1).ActiveSelf) _h.Click(UiPanel(1).Find("Banner/Back") ?? throw new InvalidOperationException("the win panel has no Back button"));
        else _h.Click(gsm.UIRoot!.Find("GameUIPanel/TopBar/Back")!);
        _h.Step(2);
        Assert.Empty(gsm.SceneRoot!.Children);
        Assert.True(UiPanel(0).ActiveSelf, "the level list is not shown");
        return ShowLevel();
    }

    private SceneObject UiPanel(int child) => GameSceneManager.Instance!.UIRoot!.GetChild(child);

    private void Play(SceneObject level, string path, double wait)
    {
        var target = level.Find(path) ?? throw new InvalidOperationException($"there is no {path} in level 10");
        Assert.True(target.ActiveInHierarchy, $"{path} is hidden");
        _h.Click(target);
        _h.Step(2);
        _h.AdvanceSeconds(wait);
    }
}
