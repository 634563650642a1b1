namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 26 played to its win in the real window with real clicks: the score waits in the left view,
/// a tapped frog shows the note it sings, and the frogs tapped small, big, middle, small sing the score.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level26WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level26-").FullName;
    private GameWindow? _window;

    public void Dispose()
    {
        _window?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static bool Near(Raylib_cs.Color c, string hex)
    {
        var want = Whimsy.Engine.Drawing.Color.FromHex(hex);
        return Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 40;
    }

    // Shoots until the canvas point shows the colour (a loaded machine pans and fades more slowly).
    private void Eventually(string name, float x, float y, string hex, string because)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (true)
        {
            _window!.Shot(name);
            if (Near(GameWindow.PixelAt(name, x, y), hex)) return;
            Assert.True(DateTime.UtcNow < deadline, because);
            Thread.Sleep(300);
        }
    }

    [Fact]
    public void The_frog_choir_sings_the_score_from_the_left_view()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ab");
        var game = GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" }, "--level", "26");
        game.WaitForLine("frames shown", GameWindow.Patience);
        _window = GameWindow.Attach(game);
        game.WaitForLine("Opening level 26 for the designer", GameWindow.Patience);
        Eventually("level26-zh", 0, 60, "#00D26A", "the big frog shows once the loading panel is gone");
        Thread.Sleep(500);                                      // the loading panel finishes fading out
        GameWindow.Shows(_window.Shot("level26-zh"), "青蛙合唱团");

        _window.Tap(-300, 60);                                  // pan left: the score on its stand
        Eventually("level26-score", -110, 240, "#FDF6EC", "the score's paper shows in the left view");

        _window.Tap(300, 60);                                   // back to the stage
        Eventually("level26-stage", 0, 60, "#00D26A", "the stage shows again");
        Assert.False(Near(GameWindow.PixelAt("level26-stage", 100, 230), "#FFFFFF"), "no bubble before a frog is tapped");
        _window.Tap(0, 30);                                     // the big frog shows its low note
        Eventually("level26-big-note", 100, 230, "#FFFFFF", "the big frog's bubble shows");

        _window.Tap(-215, -262);                                // small, big, middle, small: high, low, middle, high
        _window.Tap(0, 30);
        _window.Tap(215, -110);
        _window.Tap(-215, -262, 2200);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        string[] texts;
        while (!(texts = _window.Shot("level26-won")).Any(t => t.Contains("过关啦！", StringComparison.Ordinal)) && DateTime.UtcNow < deadline) Thread.Sleep(300);
        GameWindow.Shows(texts, "过关啦！", "完美合唱");
    }
}
