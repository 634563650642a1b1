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

    [Fact]
    public void A_click_on_the_bear_is_a_puff_and_a_long_press_blows_the_candles_out()
    {
        _w = GameWindow.Open(Path.Combine(_dir, "data"));
        Tap(0, -260);
        _w.Game.WaitForLine("Scene 2 (game) loaded", GameWindow.Patience);
        Thread.Sleep(800);

        // The settings panel's "unlock all levels", then level 5 from the list.
        Tap(300, 580, 600);
        Tap(0, -190);
        Tap(260, 390, 600);
        Tap(-150, -249, 3700);
        GameWindow.Shows(_w.Shot("zh-level5"), "吹灭所有蜡烛");

        // A plain click (the button held for 0.4 s): the breath goes out at once as a small puff
        // beside the bear's mouth, and the level goes on.
        Tap(0, 230, 150);
        var puff = _w.Shot("zh-level5-puff");
        Assert.DoesNotContain(puff, t => t.Contains("过关啦！", StringComparison.Ordinal));
        var white = GameWindow.PixelAt("zh-level5-puff", 36, 109);
        Assert.True(white is { R: > 225, G: > 225, B: > 225 }, $"no puff beside the bear after a click (the pixel is {white.R},{white.G},{white.B})");
        Thread.Sleep(1500);

        // Held for 2.2 s: the breath bar fills, the bear blows, the smoke curls, the win panel shows.
        var bear = GameWindow.Pixel(0, 230);
        Xdo.Click(_w.Window, bear.X, bear.Y, holdMs: 2200);
        Thread.Sleep(1800);
        GameWindow.Shows(_w.Shot("zh-level5-won"), "过关啦！");
    }
}
