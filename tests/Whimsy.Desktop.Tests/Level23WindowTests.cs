namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 23 played to its win in the real window with real clicks: the cabin pans left to the top
/// half of the torn code note and right to the bottom half in the parrot's beak (two pans stacked
/// into three views), back to the chest, and the code read from both halves opens it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level23WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level23-").FullName;
    private GameWindow? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static bool Near(Raylib_cs.Color c, string hex)
    {
        var want = Whimsy.Engine.Drawing.Color.FromHex(hex);
        return Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 40;
    }

    [Fact]
    public void The_chest_opens_with_the_code_read_from_the_two_halves_of_the_note()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ab");
        var game = GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" }, "--level", "23");
        game.WaitForLine("frames shown", GameWindow.Patience);
        _w = GameWindow.Attach(game);
        game.WaitForLine("Opening level 23 for the designer", GameWindow.Patience);
        Thread.Sleep(3800);                                     // the loading panel

        GameWindow.Shows(_w.Shot("level23-zh"), "打开船长的宝箱！");
        Assert.False(Near(GameWindow.PixelAt("level23-zh", 100, 85), "#FDF6EC"), "the middle view shows no note there");

        _w.Tap(-300, 60, 800);                                  // left: the top half on the cork board
        _w.Shot("level23-left");
        Assert.True(Near(GameWindow.PixelAt("level23-left", 100, 85), "#FDF6EC"), "the left view shows the note's paper");

        _w.Tap(300, 60, 800);                                   // back to the middle …
        _w.Tap(300, 60, 800);                                   // … and on to the right: the parrot
        _w.Shot("level23-right");
        Assert.True(Near(GameWindow.PixelAt("level23-right", 39, 30), "#FDF6EC"), "the right view shows the other half");

        _w.Tap(-300, 60, 800);                                  // the chest again
        foreach (var (x, y) in new[] { (0f, -25f), (105f, -205f), (105f, -115f), (-105f, -115f) }) _w.Tap(x, y);
        _w.Shot("level23-code");
        _w.Tap(105, -295, 2600);                                // OK: the chest opens, then the win panel
        GameWindow.Shows(_w.Shot("level23-won"), "过关啦！");
    }
}
