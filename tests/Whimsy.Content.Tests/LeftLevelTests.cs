using Whimsy.Engine.Input;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>A level the player has left never acts again: what it had started dies with it, and opening it again starts afresh.</summary>
public sealed class LeftLevelTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    private GameSceneManager Gsm => Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<GameSceneManager>()!;

    private void Escape()
    {
        H.Engine.Keyboard.Press(Key.Escape);
        H.Step();
        H.Engine.Keyboard.Release(Key.Escape);
        H.Step();
    }

    // Errors, exceptions and the command queue's failure trail: none of them belong in these runs.
    private IEnumerable<LogLine> Troubles => H.Logs.Where(l => l.Level is LogLevel.Error or LogLevel.Exception || l.Message.Contains("ActionTrace", StringComparison.Ordinal));

    [Fact]
    public void Leaving_level_19_while_its_frozen_hand_waits_to_lose_loses_nothing()
    {
        var level = _game.OpenLevel(19);
        H.Click(level.Find("View/Ice/S0")!);
        H.Step(2);
        Assert.True(level.Find("View/Ice/Hand")!.ActiveSelf);   // the grab has begun: the loss is 1.2 s away
        H.AdvanceSeconds(0.3);
        Escape();
        Assert.True(Gsm.UIRoot!.Find("SelectLevelPanel")!.ActiveSelf);

        H.AdvanceSeconds(2);

        Assert.False(Gsm.UIRoot!.GetChild(2).ActiveSelf, "the lose panel opened over the level list");
        Assert.DoesNotContain("19-2", _game.Services.Get<PlayerManager>().gameData.listEndingString);
        Assert.DoesNotContain(_game.SavedOnDisk(), kv => kv.Value?.Contains("19-2", StringComparison.Ordinal) == true);
        Assert.Empty(Troubles);
    }

    [Fact]
    public void A_level_opened_again_melts_on_its_own_clock_and_the_first_one_stays_gone()
    {
        var first = _game.OpenLevel(19);
        H.Click(first.Find("View/Cloud")!);                    // the sun comes out and starts its clock
        H.AdvanceSeconds(1);                                    // the sun's first stage is 2.5 s away
        Escape();
        var left = H.Logs.Count;

        // The first instance's clock comes due behind the loading panel; the new one's first stage
        // fades in 3.5 s after its cloud is shooed off, over 0.8 s, on the same queue line.
        var again = _game.OpenFromLevelList(19);
        H.Click(again.Find("View/Cloud")!);
        H.AdvanceSeconds(3.5 + 0.8 + 0.2);

        var beforeTheNewClock = H.Logs.Skip(left).TakeWhile(l => l.Message != "NA-Stage1").ToList();
        Assert.DoesNotContain(beforeTheNewClock, l => l.Message.Contains("Stage1", StringComparison.Ordinal));
        Assert.True(again.Find("View/Ice/S1")!.ActiveSelf, "the new level's sun waits behind the old one's");
        Assert.False(again.Find("View/Ice/S0")!.ActiveSelf);
        Assert.Empty(Troubles);
    }
}
