using Whimsy.Engine.Scene;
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

    private static bool Contains(Rect r, System.Numerics.Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
