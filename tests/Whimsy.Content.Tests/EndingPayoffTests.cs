using System.Numerics;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The tap that ends a level plays a moment of its own before the ending's panel comes: the thing
/// tapped visibly moves (beyond its idle sway, which lives on its parent or its own loop), so the
/// panel reads as its result and not as a cut.
/// </summary>
public sealed class EndingPayoffTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    [Theory]
    // level, the taps that end it (the last one ends it), the part that must be seen to move before the panel
    [InlineData(18, new[] { "View/Plane" }, "View/Plane/Body")]                  // the plane climbs away
    [InlineData(18, new[] { "View/Starfish" }, "View/Starfish")]                 // the starfish squirms
    [InlineData(19, new[] { "View/Ice" }, "View/Ice/Hand")]                     // the stuck hand shivers
    [InlineData(19, new[] { "View/Hammer" }, "View/Cracks")]                     // the smashed block shudders
    [InlineData(20, new[] { "View/Mid/Knot", "View/Big", "View/Small", "View/Mid", "View/Big" }, "View/BirdUpsideDown")]   // the bird dangles and swings
    public void The_ending_tap_moves_what_was_tapped_before_the_panel(int level, string[] taps, string moving)
    {
        var root = _game.OpenLevel(level);
        var h = _game.Harness;
        var ui = Whimsy.Game.Core.SceneServices.Of(h.Engine).Optional<GameSceneManager>()!.UIRoot!;
        bool Shown() => ui.GetChild(1).ActiveSelf || ui.GetChild(2).ActiveSelf;
        h.AdvanceSeconds(0.5);
        var part = root.Find(moving)!;
        foreach (var earlier in taps[..^1])
        {
            h.Click(root.Find(earlier)!);
            h.AdvanceSeconds(0.8);
        }
        var (position, scale) = (part.LocalPosition, part.LocalScale);
        var tap = taps[^1];
        h.Click(root.Find(tap)!);
        var most = 0f;
        var seconds = 0.0;
        while (seconds < 1.3 && !Shown())
        {
            h.AdvanceSeconds(0.1);
            seconds += 0.1;
            most = Math.Max(most, Math.Max(Vector2.Distance(part.LocalPosition, position), (part.LocalScale - scale).Length() * part.Size.X));
        }
        Assert.True(seconds >= 1, $"level {level}: the panel came {seconds:0.0} s after the tap on {tap}");
        Assert.True(most >= 20, $"level {level}: {moving} moved at most {most:0} units in the {seconds:0.0} s after the tap on {tap}");
    }
}
