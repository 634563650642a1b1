namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 25 played to its win in the real window with real X input: while the bell's wire hangs loose a
/// press only clacks and the board stays empty; hooked on, a hold rings long and quick taps ring short,
/// and long, short, short opens the club's door.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level25WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level25-").FullName;
    private GameWindow? _window;

    public void Dispose()
    {
        _window?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private const float BellX = 190, BellY = -30;

    private static bool Board(string[] texts, string rings) => texts.Contains(rings, StringComparer.Ordinal);

    [Fact]
    public void The_bell_rings_only_once_its_wire_is_hooked_and_the_upright_note_opens_the_door()
    {
        _window = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 25, "en");

        // A quick press on the loose-wired bell: a clack and a line, and no ring on the board.
        var texts = _window.TapShowing(BellX, BellY, "level25-dead", "Nothing rings up in the treehouse.");
        Assert.DoesNotContain(texts, t => t.Contains('•', StringComparison.Ordinal) || t.Contains('—', StringComparison.Ordinal));

        _window.TapShowing(325, 125, "level25-hooked", "The bell's wire is hooked back");

        // Long, short, short: each ring waits until the board shows the one before it.
        _window.Hold(_window.Pixel(BellX, BellY), 1000);
        _window.ShotUntil("level25-long", t => Board(t, "—"));
        _window.TapUntil(BellX, BellY, "level25-short", t => Board(t, "—•"));
        _window.Tap(BellX, BellY, 0);
        _window.Game.WaitForLine("Level 25 won", GameWindow.Patience);
        _window.ShotShowing("level25-won", "Level won!", "Members Only");
    }
}
