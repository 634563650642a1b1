namespace Whimsy.Desktop.Tests;

/// <summary>Level 20 played in the real window with real clicks: the bird's tune is printed as it sounds, the middle bell only thunks until the knot on its clapper is untied, each bell prints its note on the gate's plaque, the knob wipes it, and the bird's tune opens the gate.</summary>
[Collection(WindowCollection.Name)]
public sealed class Level20WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level20-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // Where the head of a note printed in the plaque's first slot sits, by pitch.
    private const float Slot1X = -126;
    private const float LowHeadY = -251;
    private const float MidHeadY = -215;
    private const float HighHeadY = -179;

    private static bool IsNoteInk(Raylib_cs.Color c) => c.R > 140 && c.G < 110 && c.B > 80 && c.B < 150;

    private static bool Ink(string shot, float x, float y) => IsNoteInk(GameWindow.PixelAt(shot, x, y));

    [Fact]
    public void The_bells_print_their_pitches_and_the_birds_tune_opens_the_gate()
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 20, "en", playerId: null);

        // The bird sings by itself, and its tune stays printed on its card for a player without sound:
        // the first note high, the second low, the last high again; the plaque is still empty.
        var texts = _w.ShotUntil("level20-en", _ => Ink("level20-en", 224, 316));
        GameWindow.Shows(texts, "The bird's tune opens the gate.");
        Assert.True(Ink("level20-en", -46, 316));
        Assert.False(Ink("level20-en", -46, 244));
        Assert.True(Ink("level20-en", 44, 244));
        Assert.False(Ink("level20-en", Slot1X, LowHeadY));

        // The middle bell's clapper is tied: it thunks, says so, and prints nothing. Untied, it rings.
        _w.TapShowing(170, 60, "level20-tied", "Thunk.");
        Assert.False(new[] { LowHeadY, MidHeadY, HighHeadY }.Any(y => Ink("level20-tied", Slot1X, y)), "a thunk prints no note");
        _w.TapShowing(170, -16, "level20-untied", "The knot comes loose");

        // The big bell hangs highest but rings low: its note lands on the plaque's bottom line.
        _w.TapUntil(0, 45, "level20-big-bell", _ => Ink("level20-big-bell", Slot1X, LowHeadY));
        Assert.False(Ink("level20-big-bell", Slot1X, HighHeadY));

        // The knob wipes the plaque; then the small bell (hanging lowest) prints a high note.
        _w.TapUntil(222, -215, "level20-wiped", _ => !Ink("level20-wiped", Slot1X, LowHeadY));
        _w.TapUntil(-170, -60, "level20-small-bell", _ => Ink("level20-small-bell", Slot1X, HighHeadY));
        Assert.False(Ink("level20-small-bell", Slot1X, LowHeadY));

        // The rest of the bird's tune, high, low, middle, high: big, middle (untied now), small.
        _w.Tap(0, 45);
        _w.Tap(170, 60);
        _w.Tap(-170, -60);
        _w.Game.WaitForLine("Level 20 won", GameWindow.Patience);
        _w.ShotShowing("level20-won", "Level won!");
    }
}
