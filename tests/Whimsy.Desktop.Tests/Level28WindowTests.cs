namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 28 played to its win in the real window with real clicks: the left arrow backs the child up
/// to the jetty, it pushes off and glides right across the ice; standing by the book, the child is
/// offered the hand that takes it, and taking it wins.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level28WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level28-").FullName;
    private GameWindow? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // A point of the take-the-book button outside its hand, and one of the child's shirt where the glide ends.
    private const float ButtonX = 265, ButtonY = 20, ShirtX = 158, ShirtY = -95;

    private static bool Yellow(Raylib_cs.Color c) => c.R > 220 && c.G > 190 && c.B < 160;

    private static bool Orange(Raylib_cs.Color c) => c.R > 220 && c.G is > 90 and < 170 && c.B < 90;

    [Fact]
    public void Pushing_off_the_jetty_glides_the_child_to_the_book_which_it_then_takes()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ac");
        var game = GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" }, "--level", "28");
        game.WaitForLine("frames shown", GameWindow.Patience);
        _w = GameWindow.Attach(game);
        game.WaitForLine("Opening level 28 for the designer", GameWindow.Patience);
        Thread.Sleep(3800);                                     // the loading panel

        _w.ShotShowing("level28-zh", "把冰面上的那本书拿回来。");
        Assert.False(Yellow(GameWindow.PixelAt("level28-zh", ButtonX, ButtonY)), "the book cannot be taken from the start");
        Assert.False(Orange(GameWindow.PixelAt("level28-zh", ShirtX, ShirtY)), "the child starts on the left");

        _w.Tap(-110, -320, 3000);                               // the left arrow: a step back, the push, the glide
        _w.Shot("level28-glided");
        var shirt = GameWindow.PixelAt("level28-glided", ShirtX, ShirtY);
        Assert.True(Orange(shirt), $"the child stands by the book, not {shirt}");
        var button = GameWindow.PixelAt("level28-glided", ButtonX, ButtonY);
        Assert.True(Yellow(button), $"the take-the-book button shows, not {button}");

        _w.Tap(230, 20, 1000);                                  // take the book: it is in the child's hand, then the win panel
        _w.ShotShowing("level28-won", "过关啦！");
    }
}
