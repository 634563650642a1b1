namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 9 played to its win in the real window with real clicks: the lion's speech bubble opens the
/// game's talk panel, two clicks on the panel read its two lines and close it, and the tooth it
/// names (second from the lion's own left, so second from the right on screen) wins the level.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level09WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level09-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_lion_says_which_tooth_hurts_in_the_talk_panel_and_pulling_that_tooth_wins()
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 9, "en", playerId: null);
        var start = _w.ShotShowing("en-level9", "The lion has a toothache.");
        Assert.DoesNotContain(start, t => t.Contains("MY left", StringComparison.Ordinal));

        _w.Tap(215, 330, 700);                       // the speech bubble
        _w.ShotShowing("en-level9-talk1", "Lion", "my tooth hurts!");
        _w.Tap(0, -245, 600);                        // the talk panel: next line
        _w.ShotShowing("en-level9-talk2", "Lion", "the second tooth from MY left!");
        _w.TapUntil(0, -245, "en-level9-closed", t => !t.Any(s => s.Contains("MY left", StringComparison.Ordinal)));

        _w.Tap(87, -87, 0);                          // T5: second from the right as the player sees it
        _w.Game.WaitForLine("Level 9 won", GameWindow.Patience);
        var won = _w.ShotShowing("en-level9-won", "Level won!");
        Assert.DoesNotContain(won, t => t.Contains("MY left", StringComparison.Ordinal));
    }
}
