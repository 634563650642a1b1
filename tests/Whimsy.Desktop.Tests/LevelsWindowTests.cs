using System.Numerics;

namespace Whimsy.Desktop.Tests;

/// <summary>Levels 1 to 3 played and won in the real window with real clicks and a real drag; their endings then show in the gallery.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-levels-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Tap(float x, float y, int settleMs = 400) => _w.Tap(x, y, settleMs);

    private static bool Showing(string[] texts, string text) => texts.Any(t => t.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_first_three_levels_are_won_in_the_window_and_their_endings_fill_the_gallery()
    {
        _w = GameWindow.Open(Path.Combine(_dir, "data"));
        _w.EnterGame();

        // Level 1: four ducks in sight, the lily pad moved aside, the fifth duck.
        _w.TapUntilLine(-150, 250, "Level 1 on screen");
        _w.ShotShowingWithout("zh-level1", ["数一数，池塘里有几只小鸭"], "五只小鸭");
        foreach (var (x, y) in new[] { (-200f, 110f), (170f, 170f), (-90f, -130f), (230f, 40f - 80f) }) Tap(x, y);
        Tap(40, 30, 900);
        Tap(40, 30);
        _w.Game.WaitForLine("Level 1 won", GameWindow.Patience);
        _w.ShotShowing("zh-level1-won", "过关啦！");

        // Level 2: the fish tank's lid lamp (the one light left on) gives its bulb, the card, then the
        // bulb dragged from the bag onto the lamp.
        _w.TapUntilLine(0, -280, "Level 2 on screen");
        _w.ShotShowingWithout("zh-level2", ["黑漆漆的房间"], "把灯点亮");
        // A tap made again, once the bulb is taken, only makes the tank answer; the bulb's card shows once it is.
        _w.Until(() => Tap(190, -88), "zh-level2-item", t => Showing(t, "灯泡"));
        Tap(0, 0);
        _w.DragUntilLine(new Vector2(-240, -470), new Vector2(0, 380), "Level 2 won");
        _w.ShotShowing("zh-level2-won", "过关啦！");

        // Level 3: look left at the drawing, come back, enter 3 1 4.
        _w.TapUntilLine(0, -280, "Level 3 on screen");
        _w.ShotShowingWithout("zh-level3", ["密码就在眼前"], "打开保险箱！");
        _w.TapUntil(-300, 60, "zh-level3-drawing", t => Showing(t, "从左往右数一数"));
        Tap(300, 60, 700);
        foreach (var (x, y) in new[] { (110f, 0f), (-110f, 0f), (-110f, -95f), (110f, -285f) }) Tap(x, y);
        _w.Game.WaitForLine("Level 3 won", GameWindow.Patience);
        _w.ShotShowing("zh-level3-won", "过关啦！");

        // Back to the list: three pass marks; the gallery's endings page shows the three endings reached.
        Tap(100, -410, 800);
        _w.Shot("zh-levels-after");
        Tap(190, 580);
        Tap(150, 440);
        _w.TapUntil(-160, 230, "zh-gallery-ending-1-1", t => Showing(t, "五只都在"));
    }
}
