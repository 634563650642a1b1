using System.Numerics;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// The real game in its window for a returning player (the host restores the login), driven like a
/// person drives it. Positions are canvas points (720 × 1280, y up) shown at 0.75 in the 540 × 960
/// window. F12 screenshots are kept in artifacts/screens with the texts that were on screen.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly HashSet<string> _seen = new();

    private GameWindow(GameProcess game, string window)
    {
        Game = game;
        Window = window;
    }

    public GameProcess Game { get; }

    public string Window { get; }

    public static string Artifacts { get; } = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts", "screens")).FullName;

    /// <summary>Starts the game with its data in <paramref name="dataDir"/> and waits for the home page.</summary>
    public static GameWindow Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "player-id"), "desktop-00000000000000ab");
        // A pop-up advertisement at a random moment would swallow the next scripted click.
        var game = GameProcess.StartWith(dataDir, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" });
        game.WaitForLine("frames shown", Patience);
        var window = new GameWindow(game, Xdo.WindowOf(game.Id));
        game.WaitForLine("StartGameEnd", Patience);
        Thread.Sleep(500);
        return window;
    }

    /// <summary>Drives the window of <paramref name="game"/>, already started and showing frames.</summary>
    public static GameWindow Attach(GameProcess game) => new(game, Xdo.WindowOf(game.Id));

    public static Vector2 Pixel(float x, float y) => new(270 + x * 0.75f, 480 - y * 0.75f);

    public void Tap(float x, float y, int settleMs = 400)
    {
        var p = Pixel(x, y);
        Xdo.Click(Window, p.X, p.Y);
        Thread.Sleep(settleMs);
    }

    public void Drag(Vector2 from, Vector2 to) => Xdo.Drag(Window, Pixel(from.X, from.Y), Pixel(to.X, to.Y));

    /// <summary>Presses F12, keeps the picture as artifacts/screens/<paramref name="name"/>.png and returns the texts that were on screen.</summary>
    public string[] Shot(string name)
    {
        Xdo.Key(Window, "F12");
        const string marker = "Screenshot written to ";
        var deadline = DateTime.UtcNow + Patience;
        // A key press shorter than a slow frame is not seen; a person presses again.
        var again = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            var png = Game.Lines.ToArray().Where(l => l.Contains(marker, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim()).FirstOrDefault(p => !_seen.Contains(p));
            if (png is not null)
            {
                _seen.Add(png);
                File.Copy(png, Path.Combine(Artifacts, name + ".png"), overwrite: true);
                return File.ReadAllLines(Path.ChangeExtension(png, ".txt"));
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No screenshot for {name}.");
            if (DateTime.UtcNow > again)
            {
                Xdo.Key(Window, "F12");
                again = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Takes screenshots until the screen shows every one of <paramref name="expected"/> (a busy machine
    /// may take long to get there), keeps the first that does as <paramref name="name"/> and returns its texts.
    /// </summary>
    public string[] ShotShowing(string name, params string[] expected) => ShotShowingWithout(name, [], expected);

    /// <summary>
    /// <see cref="ShotShowing(string, string[])"/> that also waits until none of <paramref name="gone"/> is on
    /// screen any more (a loading panel's text, say).
    /// </summary>
    public string[] ShotShowingWithout(string name, string[] gone, params string[] expected)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var texts = Shot(name);
            var left = gone.Where(g => texts.Any(t => t.Contains(g, StringComparison.Ordinal))).ToList();
            if ((left.Count == 0 && expected.All(e => texts.Any(t => t.Contains(e, StringComparison.Ordinal)))) || DateTime.UtcNow > deadline)
            {
                Assert.True(left.Count == 0, $"\"{string.Join("\", \"", left)}\" is still on screen");
                Shows(texts, expected);
                return texts;
            }
            Thread.Sleep(200);
        }
    }

    /// <summary>Fails unless every one of <paramref name="expected"/> is part of a text on screen.</summary>
    public static void Shows(string[] texts, params string[] expected)
    {
        foreach (var e in expected)
            Assert.True(texts.Any(t => t.Contains(e, StringComparison.Ordinal)), $"\"{e}\" is not on screen; the screen shows: {string.Join(" | ", texts)}");
    }

    /// <summary>The colour of a canvas point in the kept screenshot <paramref name="name"/>.</summary>
    public static Raylib_cs.Color PixelAt(string name, float x, float y)
    {
        var p = Pixel(x, y);
        return ScreenImage.Load(Path.Combine(Artifacts, name + ".png"))[(int)p.X, (int)p.Y];
    }

    public void Dispose() => Game.Dispose();
}
