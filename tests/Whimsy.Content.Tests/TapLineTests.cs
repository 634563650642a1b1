using Whimsy.Engine.Scene;
using Whimsy.Game.Actions;
using Whimsy.Game.Nodes;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The line a tap on a thing shows is put where it leaves the middle of that thing in sight: a player who taps the
/// porthole again, or drags the letter onto the candle, must still see what they are aiming at.
/// A level's lines live under its Say node, each named after the thing whose tap shows it.
/// </summary>
public sealed class TapLineTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    public void A_things_line_leaves_the_thing_in_sight(int level)
    {
        var root = _game.OpenLevel(level);
        _game.Harness.AdvanceSeconds(0.5);
        var lines = root.Find("Say")?.Children ?? [];
        var things = root.GetDescendants(includeInactive: true)
            .Where(d => d.Parent?.Name != "Say" && d.GetComponent<NodeController>() is { ReactsToClick: true }).ToList();
        var checkedAny = false;
        foreach (var line in lines)
            foreach (var thing in things.Where(t => t.Name == line.Name))
            {
                checkedAny = true;
                Assert.False(Contains(line.Rect, thing.Rect.Center), $"level {level}: the line {line.Path} {line.Rect} covers the middle of {thing.Path} {thing.Rect}");
            }
        Assert.True(checkedAny || lines.Count == 0, $"level {level}: no line is named after a thing it answers");
    }

    public static TheoryData<int> EveryLevel => new(Enumerable.Range(1, 30));

    // Lines are see-through: one left under the next shows through it. Every thing whose tap shows a line is
    // tapped quickly one after the other, forwards and then backwards, so each line comes up over every other
    // while that one still shows; of lines whose boxes meet, only the newest may be in sight.
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void A_new_line_takes_the_place_of_any_line_its_box_meets(int level)
    {
        var root = _game.OpenLevel(level);
        _game.Harness.AdvanceSeconds(0.5);
        var everything = root.GetDescendants(includeInactive: true).ToList();
        var lines = everything.Where(IsLine).ToHashSet();
        var tellers = everything.Where(o => o.GetComponent<NodeController>() is { ReactsToClick: true }
            && o.GetComponents<TempActiveAction>().Any(t => t.gos.Any(lines.Contains))).ToList();
        foreach (var pass in new[] { tellers, Enumerable.Reverse(tellers).ToList() })
        {
            // A thing's tap is dropped while its last one still plays: let every line of the pass before go first.
            _game.Harness.AdvanceSeconds(3);
            foreach (var teller in pass)
            {
                if (!teller.ActiveInHierarchy || _game.Harness.Engine.HitTest(teller.Rect.Center) != teller) continue;
                _game.Harness.Click(teller);
                _game.Harness.AdvanceSeconds(0.1);
                var shown = lines.Where(l => l.ActiveInHierarchy).ToList();
                foreach (var a in shown)
                    foreach (var b in shown.Where(b => b != a && a.Rect.XMin < b.Rect.XMax && b.Rect.XMin < a.Rect.XMax && a.Rect.YMin < b.Rect.YMax && b.Rect.YMin < a.Rect.YMax))
                        Assert.Fail($"level {level}: after a tap on {teller.Path} the line {a.Path} shows under or over {b.Path}");
            }
        }
    }

    private static bool IsLine(SceneObject o) => o.Parent?.Name is "Say" or "Quips" || (o.Name != "Say" && o.Name.EndsWith("Say", StringComparison.Ordinal));

    private static bool Contains(Rect r, System.Numerics.Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
