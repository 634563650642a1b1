using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The party room and the captain's cabin: the step each one hides stays hidden until the player
/// finds it, and a line a tap brings up never covers a thing the player taps. The cabin's views pan
/// sideways and a wide window shows the same canvas between bars, so a line must keep clear of the
/// height of every tappable thing.
/// </summary>
public sealed class HiddenStepTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness _h => _game.Harness;

    [Theory]
    [InlineData(21, "Say")]
    [InlineData(23, "Quips")]
    public void A_line_covers_nothing_the_player_taps(int number, string lines)
    {
        var level = _game.OpenLevel(number);
        var tappable = new[] { "View", "Game" }.SelectMany(p => level.Find(p)!.GetDescendants(includeInactive: true))
            .Where(o => o.GetComponent<NodeController>() is { NodeHasClickEvent: true } || o.GetComponent<Button>() is not null).ToList();
        Assert.NotEmpty(tappable);
        var said = level.Find(lines)!.Children;
        Assert.NotEmpty(said);
        foreach (var line in said)
            foreach (var thing in tappable)
                Assert.False(line.Rect.YMin < thing.Rect.YMax && thing.Rect.YMin < line.Rect.YMax,
                    $"the line {line.Name} {line.Rect} covers {thing.Name} {thing.Rect}");
    }

    // Lines are see-through: one left under the next would show through it.
    [Theory]
    [InlineData(21, new[] { "View/Crumbs", "View/FloorBalloon" }, "Say/Crumbs", "Say/Pop")]
    [InlineData(23, new[] { "View/Inner/Cabin/Chest", "Game/Control/Right2", "View/Inner/Cabin/Biscuits" }, "Quips/Chest", "Quips/Biscuit")]
    public void A_new_line_takes_the_place_of_the_one_before(int number, string[] taps, string before, string after)
    {
        var level = _game.OpenLevel(number);
        foreach (var tap in taps)
        {
            _h.Click(level.Find(tap)!);
            _h.AdvanceSeconds(0.5);
        }
        Assert.True(level.Find(after)!.ActiveSelf, $"{after} is not shown");
        Assert.False(level.Find(before)!.ActiveSelf, $"{before} is still shown under {after}");
    }

    [Fact]
    public void The_mouse_hole_of_level_21_is_out_of_reach_until_the_balloon_in_front_of_it_pops()
    {
        var level = _game.OpenLevel(21);
        var hole = level.Find("View/Hole")!;
        var balloon = level.Find("View/FloorBalloon")!;
        Assert.Same(balloon, _h.Engine.HitTest(hole.Rect.Center));
        Assert.True(balloon.Rect.Contains(new(hole.Rect.XMin, hole.Rect.YMin)) && balloon.Rect.Contains(new(hole.Rect.XMax, hole.Rect.YMax)),
            $"the balloon {balloon.Rect} leaves part of the hole {hole.Rect} in sight");

        _h.Click(balloon);
        _h.AdvanceSeconds(0.7);
        Assert.False(balloon.ActiveSelf);
        Assert.Same(hole, _h.Engine.HitTest(hole.Rect.Center));
        Assert.Empty(_game.Services.Get<PlayerManager>().gameData.listEndingString);
        Assert.Empty(_h.Exceptions);
    }

    [Fact]
    public void The_parrots_half_of_the_code_can_be_read_only_once_it_has_the_biscuit()
    {
        var level = _game.OpenLevel(23);
        bool BottomHalfShown() => level.GetDescendants().Any(o => o.GetComponent<Image>()?.Sprite?.Path == "levels/23/note_bottom.svg");
        Assert.False(BottomHalfShown(), "the bottom half of the note is in sight before the parrot lets go of it");

        _h.Click(level.Find("Game/Control/Right2")!);
        _h.AdvanceSeconds(0.7);
        _h.Click(level.Find("View/Inner/Cabin/Biscuits")!);
        _h.AdvanceSeconds(1.2);
        Assert.True(BottomHalfShown(), "the parrot never dropped the paper for the biscuit");
        Assert.False(level.Find("View/Inner/Cabin/Parrot/NoteRolled")!.ActiveSelf);
        Assert.Empty(_h.Exceptions);
    }
}
