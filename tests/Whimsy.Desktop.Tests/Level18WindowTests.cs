namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 18 played to its win in the real window with real clicks: the star is hidden behind the
/// question panel until a tap pushes the panel aside; a second tap on the panel only bumps it and
/// gets a line; a tap on the star then wins.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level18WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level18-").FullName;
    private GameWindow? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_star_behind_the_question_panel_is_found_by_pushing_the_panel_aside()
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 18);
        _w.ShotShowing("level18-zh", "找到一颗真正的星星。");
        Assert.True(ScreenImage.Near(GameWindow.PixelAt("level18-zh", -190, 470), "#FFF8EC"), "the question panel covers the star at first");

        // The panel slides aside and shrinks.
        static bool Star(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 120;
        _w.Tap(0, 470, 0);
        _w.ShotShowingPixel("level18-pushed", -190, 470, Star, "the star shows where the panel was");

        // The pushed panel still answers a tap, with a line, and stays aside: the star stays in view.
        _w.Game.WaitForLine("Question节点结束运行", GameWindow.Patience);  // the push has played out
        _w.TapShowing(140, 330, "level18-bumped", "已经让开啦");
        Assert.True(Star(GameWindow.PixelAt("level18-bumped", -190, 470)), "a second tap leaves the panel aside");

        _w.Tap(-190, 470, 0);                                   // the star: a little pulse, then the win panel
        _w.Game.WaitForLine("Level 18 won", GameWindow.Patience);
        _w.ShotShowing("level18-won", "过关啦！");
    }
}
