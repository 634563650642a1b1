namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 14 played in the real window with real clicks: the moon draws the tide out, the key goes
/// into the chest's lock, the player leaves for the level list and comes back, and the key is still
/// in the lock; turned, it opens the chest and wins.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level14WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level14-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Tap(float x, float y, int settleMs = 400) => _w.Tap(x, y, settleMs);

    // A point of the key standing in the chest's lock, and one of the bare padlock beside it.
    private const float KeyX = -62, KeyY = 58;

    [Fact]
    public void The_key_stays_in_the_lock_across_a_visit_to_the_level_list_and_opens_the_chest()
    {
        _w = GameWindow.Open(Path.Combine(_dir, "data"));
        _w.EnterGame();

        // Every level opened from the settings, then the third page of the list, where level 14 sits.
        _w.TapUntil(300, 580, "level14-settings", t => t.Any(s => s.Contains("清除进度", StringComparison.Ordinal)));
        Tap(0, -190);
        _w.TapUntil(260, 390, "level14-list", t => !t.Any(s => s.Contains("清除进度", StringComparison.Ordinal)));
        Tap(190, -492, 600);
        Tap(190, -492, 600);
        _w.TapUntilLine(150, 250, "Level 14 on screen");
        _w.Shot("level14-high-tide");
        var locked = GameWindow.PixelAt("level14-high-tide", KeyX, KeyY);

        Tap(220, 290, 3000);                  // the moon crosses the sky; the tide goes out
        // The key from the sand into the lock (a tap before the tide is out does nothing and is made again);
        // the picture is kept once two in a row agree, the key at rest.
        _w.TapUntil(170, -118, "level14-key-in-lock", _ => !GameWindow.PixelAt("level14-key-in-lock", KeyX, KeyY).Equals(locked));
        var keyed = GameWindow.PixelAt("level14-key-in-lock", KeyX, KeyY);
        for (var (still, until) = (false, DateTime.UtcNow + GameWindow.Patience); !still && DateTime.UtcNow < until;)
        {
            _w.Shot("level14-key-in-lock");
            var now = GameWindow.PixelAt("level14-key-in-lock", KeyX, KeyY);
            (still, keyed) = (now.Equals(keyed), now);
        }
        Assert.NotEqual(locked, keyed);

        Tap(-300, 580, 900);                  // back to the level list …
        _w.TapUntilLine(150, 250, "Level 14 on screen");   // … and into the level again
        _w.Shot("level14-back-again");
        Assert.Equal(keyed, GameWindow.PixelAt("level14-back-again", KeyX, KeyY));

        Tap(KeyX, KeyY, 0);                   // turn the key: the chest opens, then the win panel
        _w.Game.WaitForLine("Level 14 won", GameWindow.Patience);
        _w.ShotShowing("level14-won", "过关啦！");
    }
}
