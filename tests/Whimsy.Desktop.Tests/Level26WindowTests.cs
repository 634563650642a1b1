using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 26 played to its win in the real window with real clicks: the score waits in the left view,
/// a tapped frog shows the note it sings, and the frogs tapped small, big, middle, small sing the score.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level26WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level26-").FullName;
    private GameWindow? _window;

    public void Dispose()
    {
        _window?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_frog_choir_sings_the_score_from_the_left_view()
    {
        _window = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 26);
        _window.ShotShowingColour("level26-zh", 0, 60, "#00D26A", "the big frog shows once the loading panel is gone");
        _window.ShotShowing("level26-zh", "青蛙合唱团");

        // A pan takes no tap until it has reached its view; the game says when it has.
        _window.TapUntilLine(-300, 60, MoveController.PanFinishedLine);   // pan left: the score on its stand
        _window.ShotShowingColour("level26-score", -110, 240, "#FDF6EC", "the score's paper shows in the left view");

        _window.TapUntilLine(300, 60, MoveController.PanFinishedLine);    // back to the stage
        _window.ShotShowingColour("level26-stage", 0, 60, "#00D26A", "the stage shows again");
        Assert.False(ScreenImage.Near(GameWindow.PixelAt("level26-stage", 100, 230), "#FFFFFF"), "no bubble before a frog is tapped");
        _window.Tap(0, 30, 0);                                  // the big frog shows its low note
        _window.ShotShowingColour("level26-big-note", 100, 230, "#FFFFFF", "the big frog's bubble shows");

        _window.Tap(-215, -262);                                // small, big, middle, small: high, low, middle, high
        _window.Tap(0, 30);
        _window.Tap(215, -110);
        _window.Tap(-215, -262, 0);
        _window.Game.WaitForLine("Level 26 won", GameWindow.Patience);
        _window.ShotShowing("level26-won", "过关啦！", "完美合唱");
    }
}
