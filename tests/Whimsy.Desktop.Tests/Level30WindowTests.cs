using System.Numerics;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// The ending level played in the real window with real clicks and drags, in English: the key from
/// under the painted lily pad, the shelf's bulb, the door, the socket; then the win panel and the
/// finale: the credits roll and offer the way home.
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
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ae");
        var game = GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" }, "--level", "30", "--lang", "en");
        game.WaitForLine("frames shown", GameWindow.Patience);
        _w = GameWindow.Attach(game);
        game.WaitForLine("Opening level 30 for the designer", GameWindow.Patience);
        _w.ShotShowing("level30-en", "The last level: open the Door of Endings!");

        _w.Tap(10, 90, 700);                                   // the painted lily pad moves: a key
        _w.Tap(10, 90, 900);                                   // the key: its card
        _w.ShotShowing("level30-key", "Duckling's key");
        _w.Tap(0, 0, 600);
        _w.Tap(0, -235, 900);                                  // the shelf's bulb
        _w.ShotShowing("level30-bulb", "Light bulb");
        _w.Tap(0, 0, 600);
        _w.Tap(300, 60, 1200);                                 // to the door
        _w.Drag(new Vector2(-240, -470), new Vector2(0, 60));  // the key into the lock
        Thread.Sleep(1200);
        _w.Drag(new Vector2(-240, -470), new Vector2(0, 170)); // the bulb into the socket behind the door
        game.WaitForLine("Level 30 won", GameWindow.Patience);
        Thread.Sleep(900);
        _w.ShotShowing("level30-won", "All Together");

        _w.Tap(0, -210, 1000);                                 // on: the finale
        _w.ShotShowing("level30-credits", "Thank you for playing to the very end!", "Home page");
        Thread.Sleep(14000);
        _w.ShotShowing("level30-the-end", "The End");
    }
}
