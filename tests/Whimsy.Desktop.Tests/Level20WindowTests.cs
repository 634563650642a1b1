using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>Level 20 played in the real window with real clicks: the bird's tune is printed as it sounds, each bell prints its note on the gate's plaque, the knob wipes it, and the bird's tune opens the gate.</summary>
public sealed class Level20WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level20-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Where the head of a note printed in the plaque's first slot sits, by pitch.
    private const float Slot1X = -126;
    private const float LowHeadY = -251;
    private const float HighHeadY = -179;

    private static bool IsNoteInk(Raylib_cs.Color c) => c.R > 140 && c.G < 110 && c.B > 80 && c.B < 150;

    [Fact]
    public void The_bells_print_their_pitches_and_the_birds_tune_opens_the_gate()
    {
        using var w = GameWindow.Attach(GameProcess.Start(Path.Combine(_dir, "data"), "--level", "20", "--lang", "en"));
        w.Game.WaitForLine("Opening level 20", GameWindow.Patience);
        Thread.Sleep(TimeSpan.FromSeconds(GameSceneManager.LoadingSeconds + 3.5));
        GameWindow.Shows(w.Shot("level20-en"), "The bird's tune opens the gate.");
        Assert.False(IsNoteInk(GameWindow.PixelAt("level20-en", Slot1X, LowHeadY)));

        // The bird has sung by itself, and its tune stays printed on its card for a player without sound:
        // the first note high, the second low, the last high again.
        Assert.True(IsNoteInk(GameWindow.PixelAt("level20-en", -46, 316)));
        Assert.False(IsNoteInk(GameWindow.PixelAt("level20-en", -46, 244)));
        Assert.True(IsNoteInk(GameWindow.PixelAt("level20-en", 44, 244)));
        Assert.True(IsNoteInk(GameWindow.PixelAt("level20-en", 224, 316)));

        // The big bell hangs highest but rings low: its note lands on the plaque's bottom line.
        w.Tap(0, 45);
        w.Shot("level20-big-bell");
        Assert.True(IsNoteInk(GameWindow.PixelAt("level20-big-bell", Slot1X, LowHeadY)));
        Assert.False(IsNoteInk(GameWindow.PixelAt("level20-big-bell", Slot1X, HighHeadY)));

        // The knob wipes the plaque; then the small bell (hanging lowest) prints a high note.
        w.Tap(222, -215);
        w.Shot("level20-wiped");
        Assert.False(IsNoteInk(GameWindow.PixelAt("level20-wiped", Slot1X, LowHeadY)));
        w.Tap(-170, -60);
        w.Shot("level20-small-bell");
        Assert.True(IsNoteInk(GameWindow.PixelAt("level20-small-bell", Slot1X, HighHeadY)));

        // The rest of the bird's tune, high, low, middle, high: big, middle, small.
        w.Tap(0, 45);
        w.Tap(170, 5);
        w.Tap(-170, -60, 2800);
        GameWindow.Shows(w.Shot("level20-won"), "Level won!");
    }
}
