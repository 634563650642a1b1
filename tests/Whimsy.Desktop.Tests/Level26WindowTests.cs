using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 26 played to its win in the real window with real clicks: the score waits in the left view,
/// a tapped frog shows the note it sings, the big frog answers every note of the little one, and the
/// frogs tapped little, log, little sing the score's five notes.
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
    public void The_frog_choir_sings_the_score_with_the_big_frog_answering_the_little_one()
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
        _window.Tap(215, -110, 0);                              // the log frog's note puts the big frog's away
        _window.ShotShowingPixel("level26-log-note", 100, 230, c => !ScreenImage.Near(c, "#FFFFFF"), "the log frog's note hides the big frog's bubble");

        // The little frog's note brings the big frog's answer: its bubble shows again with no tap on it.
        _window.Tap(-215, -262, 0);
        _window.ShotShowingColour("level26-answer", 100, 230, "#FFFFFF", "the big frog answers the little one");

        // With that little-frog tap, log and little sing high, low, middle, high, low.
        _window.Tap(215, -110);
        _window.Tap(-215, -262, 0);
        _window.Game.WaitForLine("Level 26 won", GameWindow.Patience);
        _window.ShotShowing("level26-won", "过关啦！", "完美合唱");
    }

    [Fact]
    public void A_tap_for_each_note_of_the_score_sings_off_key()
    {
        _window = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 26, "en");
        _window.ShotShowingColour("level26-en", 0, 60, "#00D26A", "the big frog shows once the loading panel is gone");

        // Little, big, middle, little, big: the big frog's answers make the low notes come twice.
        foreach (var (x, y) in new[] { (-215f, -262f), (0f, 30f), (215f, -110f), (-215f, -262f), (0f, 30f) })
            _window.Tap(x, y, 0);
        _window.Game.WaitForLine("Level 26 lost", GameWindow.Patience);
        _window.ShotShowing("level26-off-key", "Off Key");
    }
}
