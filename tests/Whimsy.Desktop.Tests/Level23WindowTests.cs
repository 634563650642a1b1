using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 23 played to its win in the real window with real clicks: the cabin pans left to the top
/// half of the torn code note and right to the parrot (two pans stacked into three views), whose
/// half is rolled up in its beak until the biscuit on the barrel is held out and it drops the paper
/// open on the floor; back at the chest the code read from both halves opens it; in the tall
/// window players start with and in a wide one, where the camera leaves room at the sides.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level23WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level23-").FullName;
    private GameWindow? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void The_chest_opens_with_the_code_read_from_the_two_halves_of_the_note_the_parrot_drops_for_a_biscuit(int width, int height)
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 23, size: (width, height));
        Assert.Equal((width, height), _w.Size);
        // The default window's pictures keep their names; the wide window's are named for its size.
        string Named(string shot) => width == 540 ? shot : $"{shot}-{width}x{height}";
        _w.ShotShowing(Named("level23-zh"), "打开船长的宝箱！");
        Assert.False(ScreenImage.Near(GameWindow.PixelAt(Named("level23-zh"), 100, 85), "#FDF6EC"), "the middle view shows no note there");

        // A pan takes no tap until it has reached its view; the game says when it has.
        void Pan(float x) => _w.TapUntilLine(x, 60, MoveController.PanFinishedLine);
        Pan(-300);                                              // left: the top half on the cork board
        _w.Shot(Named("level23-left"));
        Assert.True(ScreenImage.Near(GameWindow.PixelAt(Named("level23-left"), 100, 85), "#FDF6EC"), "the left view shows the note's paper");

        Pan(300);                                               // back to the middle …
        Pan(300);                                               // … and on to the right: the parrot
        _w.Shot(Named("level23-right"));
        Assert.False(ScreenImage.Near(GameWindow.PixelAt(Named("level23-right"), -26, -241), "#FDF6EC"), "the other half is on the floor before the parrot lets go of it");

        _w.Tap(-215, -235, 0);                                  // the biscuit on the barrel: the parrot drops the paper
        _w.ShotShowingColour(Named("level23-dropped"), -26, -241, "#FDF6EC", "the paper the parrot dropped never lay open on the floor");

        Pan(-300);                                              // the chest again
        foreach (var (x, y) in new[] { (0f, -55f), (105f, -235f), (105f, -145f), (-105f, -145f) }) _w.Tap(x, y);
        _w.Shot(Named("level23-code"));
        _w.Tap(105, -325, 0);                                   // OK: the chest opens, then the win panel
        _w.Game.WaitForLine("Level 23 won", GameWindow.Patience);
        _w.ShotShowing(Named("level23-won"), "过关啦！");
    }

    // Quick taps with no pause between the codes: each wrong one is answered at once, so the third
    // in a row inks the player; and two quick grabs at the paper send the parrot off with it.
    [Theory]
    [InlineData(540, 960, "23-2")]
    [InlineData(960, 540, "23-2")]
    [InlineData(540, 960, "23-3")]
    [InlineData(960, 540, "23-3")]
    public void Three_quick_wrong_codes_or_two_quick_grabs_at_the_paper_lose(int width, int height, string ending)
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 23, size: (width, height));
        if (ending == "23-2")
        {
            (float, float)[] wrong = [(-105f, -145f), (0f, -235f), (0f, -145f), (-105f, -145f), (105f, -325f)];   // 4, 8, 5, 4, OK
            for (var code = 0; code < 3; code++)
                foreach (var (x, y) in wrong) _w.Tap(x, y, 0);
        }
        else
        {
            _w.TapUntilLine(300, 60, MoveController.PanFinishedLine);     // right: the parrot
            _w.Tap(60, 60, 0);
            _w.Tap(60, 60, 0);
        }
        _w.Game.WaitForLine($"Level 23 lost in the ending {ending}", GameWindow.Patience);
        _w.ShotShowing(width == 540 ? $"level23-lost-{ending}" : $"level23-lost-{ending}-{width}x{height}", ending == "23-2" ? "看箱章鱼" : "鹦鹉飞走了");
    }
}
