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

    private static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void The_bell_hung_at_the_harbour_and_rung_brings_the_boat_home()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        _w = GameWindow.Attach(GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" },
            "--level", "29", "--lang", "ja"));
        _w.Game.WaitForLine("Opening level 29", GameWindow.Patience);
        Thread.Sleep(TimeSpan.FromSeconds(GameSceneManager.LoadingSeconds + 1));
        GameWindow.Shows(_w.Shot("ja-level29"), "漁船が迷子になった");

        _w.Tap(-212, -175, 700);                     // the radio in the keeper's hut
        GameWindow.Shows(_w.Shot("ja-level29-talk1"), "船長", "へさきも見えない");
        _w.Tap(0, -460, 600);
        GameWindow.Shows(_w.Shot("ja-level29-talk2"), "聞こえた音のほうへ");
        _w.Tap(0, -460, 600);
        _w.Tap(0, -460, 800);                        // the last line read: the panel closes

        _w.Tap(-110, -170, 800);                     // the bell on the hut's shelf
        GameWindow.Shows(_w.Shot("ja-level29-bell"), "真ちゅうのベル");
        _w.Tap(0, 0, 600);                           // the pick-up card closes

        _w.Tap(-300, 60, 900);                       // pan left to the harbour
        _w.Shot("ja-level29-harbour");
        var water = GameWindow.PixelAt("ja-level29-harbour", -80, -175);
        _w.Drag(new Vector2(-240, -470), new Vector2(60, 10));   // the bag's bell onto the pier's post
        Thread.Sleep(700);
        _w.Shot("ja-level29-hung");
        var bell = GameWindow.PixelAt("ja-level29-hung", 93, 28);
        Assert.True(bell.R > 200 && bell.G > 150 && bell.B < 120, $"the bell hangs on the post, not {bell}");

        _w.Tap(93, 28, 2600);                        // ring it: the boat follows the sound in
        _w.Shot("ja-level29-home");
        Assert.True(Distance(GameWindow.PixelAt("ja-level29-home", -80, -175), water) > 60, "the boat is moored by the pier");
        _w.Game.WaitForLine("Level 29 won", GameWindow.Patience);
        _w.ShotShowing("ja-level29-won", "港のベル");
    }
}
