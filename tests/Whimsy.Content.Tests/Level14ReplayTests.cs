using Whimsy.Engine.Scene;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// Level 14 remembers the key standing in the chest's lock between visits, but an ending closes the
/// hunt: after any ending, "Replay" (and every later visit, also after the game is started again)
/// begins with the key back in the sea and the lock empty.
/// </summary>
public sealed class Level14ReplayTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    private EngineHarness _h => _game.Harness;

    private GameSceneManager _gsm => Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;

    public void Dispose() => _game.Dispose();

    // The tide out and the key put in the lock, a visit to the level list (the tide is high again), then the ending's own clicks.
    public static TheoryData<string, string[], bool> Endings() => new()
    {
        { "14-1", ["View/Chest/KeyInLock"], true },
        { "14-2", ["View/Tide/Water/Shallows", "View/Tide/Water/Shallows"], false },   // the crab warns, then pinches
        { "14-3", ["View/Bucket", "View/Bucket"], false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void After_an_ending_replay_starts_with_the_key_back_in_the_sea(string ending, string[] clicks, bool win)
    {
        var level = _game.OpenLevel(14);
        Play(level, "View/Tide/Moon", 2.8);
        Play(level, "View/Tide/SeaKey", 0.5);
        AssertKeyInLock(level, true, "after it was put there");

        // The key is kept while the player only looks at the level list.
        _h.Click(_gsm.UIRoot!.Find("GameUIPanel/TopBar/Back")!);
        _h.Step(2);
        level = _game.OpenFromLevelList(14);
        AssertKeyInLock(level, true, "after a visit to the level list");

        foreach (var click in clicks) Play(level, click, 3);
        Assert.Contains(ending, _game.Services.Get<PlayerManager>().gameData.listEndingString);
        var panel = _gsm.UIRoot!.GetChild(win ? 1 : 2);
        Assert.True(panel.ActiveSelf, $"the {(win ? "win" : "lose")} panel is not shown");

        _h.Click(panel.Find("Banner/Restart")!);
        _h.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.5);
        level = _gsm.SceneRoot!.Children.Single();
        AssertKeyInLock(level, false, $"on replay after {ending}");

        // Nothing of the finished hunt is left in the save store either, so a new start begins afresh.
        var save = _game.Services.Get<SaveHandler>();
        Assert.False(save.GetValue(IdOf(level, "View/Chest/KeyInLock"), false), "the lock is still saved as holding the key");
        Assert.True(save.GetValue(IdOf(level, "View/Tide/SeaKey"), true), "the sea key is still saved as taken");
        Assert.Empty(_h.Exceptions);
    }

    private static Whimsy.Game.Core.SQLIdHolder IdOf(SceneObject level, string path)
        => level.Find(path)!.GetComponent<Whimsy.Game.Actions.ActivationRecorder>()!.ID!;

    private static void AssertKeyInLock(SceneObject level, bool inLock, string when)
    {
        Assert.True(level.Find("View/Chest/KeyInLock")!.ActiveSelf == inLock, $"the key is {(inLock ? "not " : "")}in the lock {when}");
        Assert.True(level.Find("View/Tide/SeaKey")!.ActiveSelf == !inLock, $"the key is {(inLock ? "" : "not ")}in the sea {when}");
    }

    private void Play(SceneObject level, string path, double wait)
    {
        var target = level.Find(path) ?? throw new InvalidOperationException($"there is no {path} in level 14");
        Assert.True(target.ActiveInHierarchy, $"{path} is hidden");
        _h.Click(target);
        _h.Step(2);
        _h.AdvanceSeconds(wait);
    }
}
