using System.Numerics;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 29 played to its win in the real window with real clicks, in Japanese: the radio's talk is
/// read to its end, the bell is taken from the hut, the view pans left to the harbour, the bell is
/// dragged from the bag onto the pier's post, and a press on the hung bell calls the boat in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level29WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level29-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_bell_hung_at_the_harbour_and_rung_brings_the_boat_home()
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 29, "ja", playerId: null);
        _w.ShotShowing("ja-level29", "漁船が迷子になった");

        _w.Tap(-212, -175, 700);                     // the radio in the keeper's hut
        _w.ShotShowing("ja-level29-talk1", "船長", "へさきも見えない");
        _w.Tap(0, -245, 600);
        _w.ShotShowing("ja-level29-talk2", "聞こえた音のほうへ");
        _w.Tap(0, -245, 600);
        _w.TapUntil(0, -245, "ja-level29-talk-closed", t => !t.Any(s => s.Contains("船長", StringComparison.Ordinal)));   // the last line read: the panel closes

        _w.TapUntil(-110, -170, "ja-level29-bell", t => t.Any(s => s.Contains("真ちゅうのベル", StringComparison.Ordinal)));   // the bell on the hut's shelf
        _w.TapUntil(0, 0, "ja-level29-bell-kept", t => !t.Any(s => s.Contains("真ちゅうのベル", StringComparison.Ordinal)));     // the pick-up card closes

        _w.TapUntilLine(-300, 60, MoveController.PanFinishedLine);   // pan left to the harbour
        _w.Shot("ja-level29-harbour");
        var water = GameWindow.PixelAt("ja-level29-harbour", -80, -175);
        _w.Drag(new Vector2(-240, -470), new Vector2(60, 10));   // the bag's bell onto the pier's post
        _w.ShotShowingPixel("ja-level29-hung", 93, 28, c => c.R > 200 && c.G > 150 && c.B < 120, "the bell hangs on the post");

        _w.Tap(93, 28, 0);                           // ring it: the boat follows the sound in
        _w.ShotShowingPixel("ja-level29-home", -80, -175, c => ScreenImage.Distance(c, water) > 60, "the boat is moored by the pier");
        _w.Game.WaitForLine("Level 29 won", GameWindow.Patience);
        _w.ShotShowing("ja-level29-won", "港のベル");
    }
}
