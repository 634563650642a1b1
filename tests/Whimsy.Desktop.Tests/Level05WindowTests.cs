namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 5 in the real window: a plain click on the bear only lets out a feeble puff, and pressing
/// the bear and holding on until its breath bar is full blows the candles out and wins.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level05WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level5-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Tap(float x, float y, int settleMs = 400) => _w.Tap(x, y, settleMs);

    private static bool White(Raylib_cs.Color c) => c is { R: > 225, G: > 225, B: > 225 };

    [Fact]
    public void A_click_on_the_bear_is_a_puff_and_a_long_press_blows_the_candles_out()
    {
        _w = GameWindow.Open(Path.Combine(_dir, "data"));
        _w.EnterGame();

        // The settings panel's "unlock all levels", then level 5 from the list.
        _w.TapUntil(300, 580, "zh-level5-settings", t => t.Any(s => s.Contains("清除进度", StringComparison.Ordinal)));
        Tap(0, -190);
        _w.TapUntil(260, 390, "zh-level5-list", t => !t.Any(s => s.Contains("清除进度", StringComparison.Ordinal)));
        _w.TapUntilLine(-150, -249, "Level 5 on screen");
        _w.ShotShowing("zh-level5", "吹灭所有蜡烛");

        // A plain click (down and up at once): the breath goes out at once as a small puff beside the
        // bear's mouth, and the level goes on.
        Tap(0, 230, 0);
        var puff = _w.ShotShowingPixel("zh-level5-puff", 36, 109, White, "no puff beside the bear after a click");
        Assert.DoesNotContain(puff, t => t.Contains("过关啦！", StringComparison.Ordinal));
        _w.ShotShowingPixel("zh-level5-after-puff", 36, 109, c => !White(c), "the puff goes");

        // Held for 2.2 s: the breath bar fills, the bear blows, the smoke curls, the win panel shows.
        _w.Hold(_w.Pixel(0, 230), holdMs: 2200);
        _w.ShotShowing("zh-level5-won", "过关啦！");
    }
}
