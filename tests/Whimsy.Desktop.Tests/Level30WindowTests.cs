using System.Numerics;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// The ending level played in the real window with real clicks and drags, in English: the key from
/// under the painted lily pad, the shelf's bulb, the door, the socket; then the finale: everyone
/// comes out under the finale's banner, the finale panel, the credits roll and offer the way home.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level30WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level30-").FullName;
    private GameWindow? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_door_of_endings_opens_onto_everyone_and_the_credits_roll_to_the_way_home()
    {
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 30, "en", playerId: "desktop-00000000000000ae");
        _w.ShotShowing("level30-en", "The last level: open the Door of Endings!");

        // The painted lily pad moves aside, then the key: its card.
        _w.Until(() =>
        {
            _w.Tap(10, 90, 700);
            _w.Tap(10, 90, 900);
        }, "level30-key", t => t.Any(s => s.Contains("Duckling's key", StringComparison.Ordinal)));
        _w.Tap(0, 0, 600);
        _w.TapUntil(0, -235, "level30-bulb", t => t.Any(s => s.Contains("Light bulb", StringComparison.Ordinal)));   // the shelf's bulb
        _w.Tap(0, 0, 600);
        _w.TapUntilLine(300, 60, MoveController.PanFinishedLine);   // to the door
        _w.Shot("level30-door");
        // The key into the lock: the door opens; the bulb into the socket behind it once it has, and
        // once the bag shows the bulb moved up into the key's slot.
        _w.DragUntilLine(new Vector2(-240, -470), new Vector2(0, 60), "DoorOpens节点结束运行");
        var bulb = GameWindow.PixelAt("level30-door", -120, -470);
        _w.ShotUntil("level30-door-open", _ => GameWindow.PixelAt("level30-door-open", -240, -470).Equals(bulb));
        _w.DragUntilLine(new Vector2(-240, -470), new Vector2(0, 170), "Level 30 won");
        // Everyone coming out, one by one, under a banner that reads as the finale, no longer asking for the door.
        _w.ShotShowingWithout("level30-guests", ["The last level: open the Door of Endings!"], "The Grand Finale: everyone is here!");
        _w.ShotShowing("level30-finale", "The Grand Finale", "All Together", "Roll the credits");

        _w.TapUntil(0, -360, "level30-credits", t => t.Any(s => s.Contains("Thank you for playing to the very end!", StringComparison.Ordinal)));   // on: the credits
        _w.ShotShowing("level30-credits", "Thank you for playing to the very end!", "Home page");
        Thread.Sleep(6000);
        _w.Shot("level30-cast");                               // everyone met on the way, in the credits
        Thread.Sleep(11000);                                   // the credits roll on to their last line
        _w.ShotShowing("level30-the-end", "The End");
    }
}
