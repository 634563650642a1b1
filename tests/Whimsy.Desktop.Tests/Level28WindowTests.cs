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
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 28, playerId: "desktop-00000000000000ac");

        _w.ShotShowing("level28-zh", "把冰面上的那本书拿回来。");
        Assert.False(Yellow(GameWindow.PixelAt("level28-zh", ButtonX, ButtonY)), "the book cannot be taken from the start");
        Assert.False(Orange(GameWindow.PixelAt("level28-zh", ShirtX, ShirtY)), "the child starts on the left");

        _w.Tap(-110, -320, 0);                                  // the left arrow: a step back, the push, the glide
        _w.ShotShowingPixel("level28-glided", ShirtX, ShirtY, Orange, "the child stands by the book");
        _w.ShotShowingPixel("level28-glided", ButtonX, ButtonY, Yellow, "the take-the-book button shows");

        _w.Tap(230, 20, 0);                                     // take the book: it is in the child's hand, then the win panel
        _w.Game.WaitForLine("Level 28 won", GameWindow.Patience);
        _w.ShotShowing("level28-won", "过关啦！");
    }
}
