using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>The designer's keys in the window: with --dev, F1 outlines what a click would reach.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesignerToolsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-dev-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void F1_outlines_the_drawer_of_level_2_in_the_click_colour()
    {
        using var window = GameWindow.Attach(GameProcess.Start(Path.Combine(_dir, "data"), "--dev", "--level", "2"));
        window.Game.WaitForLine("Opening level 2", GameWindow.Patience);
        window.Game.WaitForLine("Level 2 on screen", GameWindow.Patience);
        window.Shot("dev-level2-plain");

        // The drawer (Room/Drawer: 300 × 240 at -170, -170) has its left and top edges in the outline's colour.
        var click = new Raylib_cs.Color(DesignerTools.ClickColor.R, DesignerTools.ClickColor.G, DesignerTools.ClickColor.B, (byte)255);
        bool Outlined() => ScreenImage.Distance(click, GameWindow.PixelAt("dev-level2-f1", -170f - 150 + 2, -170f)) < 60;
        // One tap of F1, as quick as a key goes down and up.
        Xdo.Key(window.Window, "F1");
        window.ShotUntil("dev-level2-f1", _ => Outlined());
        foreach (var (x, y) in new[] { (-170f - 150 + 2, -170f), (-170f, -170f + 120 - 2) })
        {
            Assert.True(ScreenImage.Distance(click, GameWindow.PixelAt("dev-level2-f1", x, y)) < 60, $"no outline at {x}, {y}");
            Assert.True(ScreenImage.Distance(click, GameWindow.PixelAt("dev-level2-plain", x, y)) >= 60, $"the outline colour is there before F1 at {x}, {y}");
        }
    }
}
