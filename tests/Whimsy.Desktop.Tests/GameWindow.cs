using System.Globalization;
using System.Numerics;
using Whimsy.Desktop;
using Whimsy.Engine.Drawing;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// The real game in its window for a returning player (the host restores the login), driven like a
/// person drives it: clicks and key taps with no hold, each confirmed by what the game reports.
/// Positions are canvas points (720 × 1280, y up, origin in the middle), placed in the window as its
/// camera places them at the window's real size. F12 screenshots are kept in artifacts/screens with
/// the texts that were on screen.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly HashSet<string> _seen = new();

    private readonly CanvasCamera _camera = new();

    private GameWindow(GameProcess game, string window)
    {
        Game = game;
        Window = window;
        var geometry = Xdo.Run("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        _camera.Resize(int.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture), int.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture));
    }

    public GameProcess Game { get; }

    public string Window { get; }

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size => (_camera.ScreenWidth, _camera.ScreenHeight);

    public static string Artifacts { get; } = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts", "screens")).FullName;

    /// <summary>Starts the game with its data in <paramref name="dataDir"/> (in a window of <paramref name="size"/> when given) and waits for the home page.</summary>
    public static GameWindow Open(string dataDir, (int Width, int Height)? size = null)
    {
        var game = StartReturning(dataDir, "desktop-00000000000000ab", size);
        return Started(game, () =>
        {
            game.WaitForLine("frames shown", Patience);
            var window = new GameWindow(game, Xdo.WindowOf(game.Id));
            game.WaitForLine("StartGameEnd", Patience);
            return window;
        });
    }

    /// <summary>
    /// Starts the game straight at <paramref name="level"/> (in <paramref name="language"/> when given)
    /// for a player with the id <paramref name="playerId"/> (none: a new player), in a window of
    /// <paramref name="size"/> when given, and waits until the game reports the level on screen, its loading panel gone.
    /// </summary>
    public static GameWindow OpenLevel(string dataDir, int level, string? language = null, string? playerId = "desktop-00000000000000ab",
        (int Width, int Height)? size = null)
    {
        var at = level.ToString(CultureInfo.InvariantCulture);
        string[] args = language is null ? ["--level", at] : ["--level", at, "--lang", language];
        var game = StartReturning(dataDir, playerId, size, args);
        return Started(game, () =>
        {
            game.WaitForLine("frames shown", Patience);
            var window = new GameWindow(game, Xdo.WindowOf(game.Id));
            game.WaitForLine($"Opening level {at}", Patience);
            game.WaitForLine($"Level {at} on screen", Patience);
            WaitForOpeningPans(game);
            return window;
        });
    }

    // A level that pans moves to its first view as it starts (each pan controller logs the screen's
    // size when it starts and a line when its pan is done): the level is looked at once every one has arrived.
    private static void WaitForOpeningPans(GameProcess game)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var started = game.Count("] Screen ");
            var arrived = game.Count(MoveController.PanFinishedLine);
            if (arrived >= started) return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"{started} pan controllers started but {arrived} pans finished");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// From the home page into the game: taps the start button once and waits until the game scene is
    /// loaded and a frame of it has been shown (objects a scene makes start in the frame after it loads,
    /// so a tap made on the line alone could reach the level list before it takes taps).
    /// </summary>
    public void EnterGame()
    {
        TapUntilLine(0, -260, "Scene 1 (loading) loaded");
        Game.WaitForLine("Scene 2 (game) loaded", Patience);
        Shot("game-scene");
    }

    /// <summary>Drives the window of <paramref name="game"/>, already started and showing frames.</summary>
    public static GameWindow Attach(GameProcess game) => new(game, Xdo.WindowOf(game.Id));

    /// <summary>The window pixel of canvas point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Vector2 Pixel(float x, float y) => _camera.CanvasToScreen(new Vector2(x, y));

    /// <summary>Clicks canvas point (<paramref name="x"/>, <paramref name="y"/>), then lets the game run for <paramref name="settleMs"/>.</summary>
    public void Tap(float x, float y, int settleMs = 400)
    {
        Click(Pixel(x, y));
        Thread.Sleep(settleMs);
    }

    /// <summary>
    /// Clicks window pixel <paramref name="p"/> the way a quick finger does: the button goes down and up
    /// at once, with no hold; the call returns once the game has reported the press and the release.
    /// </summary>
    public void Click(Vector2 p)
    {
        var presses = Game.Count(PointerLog.PressedLine);
        var releases = Game.Count(PointerLog.ReleasedLine);
        Xdo.MoveTo(Window, p);
        Xdo.Run("click", "1");
        Game.WaitForCount(PointerLog.PressedLine, presses + 1, Patience);
        Game.WaitForCount(PointerLog.ReleasedLine, releases + 1, Patience);
    }

    /// <summary>
    /// Presses the button at window pixel <paramref name="p"/> and keeps it down for <paramref name="holdMs"/>
    /// from the moment the game reports the press (a long press the game itself asks for), then lets it go.
    /// </summary>
    public void Hold(Vector2 p, int holdMs)
    {
        var presses = Game.Count(PointerLog.PressedLine);
        var releases = Game.Count(PointerLog.ReleasedLine);
        Xdo.MoveTo(Window, p);
        Xdo.Run("mousedown", "1");
        try
        {
            Game.WaitForCount(PointerLog.PressedLine, presses + 1, Patience);
            Thread.Sleep(holdMs);
        }
        finally
        {
            Xdo.Run("mouseup", "1");
        }
        Game.WaitForCount(PointerLog.ReleasedLine, releases + 1, Patience);
    }

    /// <summary>
    /// Taps canvas point (<paramref name="x"/>, <paramref name="y"/>) once and takes screenshots until
    /// <paramref name="done"/> holds for one (kept as <paramref name="name"/>).
    /// </summary>
    public string[] TapUntil(float x, float y, string name, Func<string[], bool> done) => Until(() => Tap(x, y, 0), name, done);

    /// <summary>Taps as <see cref="TapUntil"/> until the screen shows every one of <paramref name="expected"/>; returns its texts.</summary>
    public string[] TapShowing(float x, float y, string name, params string[] expected)
        => TapUntil(x, y, name, t => expected.All(e => t.Any(s => s.Contains(e, StringComparison.Ordinal))));

    /// <summary>
    /// Does <paramref name="act"/> (taps meant to bring about one thing) once and takes screenshots until
    /// <paramref name="done"/> holds for one (a busy machine may take a while to show their effect).
    /// </summary>
    public string[] Until(Action act, string name, Func<string[], bool> done)
    {
        ArgumentNullException.ThrowIfNull(act);
        act();
        return ShotUntil(name, done);
    }

    /// <summary>
    /// Taps canvas point (<paramref name="x"/>, <paramref name="y"/>) once and waits until the game logs a
    /// line containing <paramref name="line"/>; returns that line.
    /// </summary>
    public string TapUntilLine(float x, float y, string line)
    {
        var before = Game.Count(line);
        Tap(x, y, 0);
        Game.WaitForCount(line, before + 1, Patience);
        return Game.Lines.Where(l => l.Contains(line, StringComparison.Ordinal)).ElementAt(before);
    }

    /// <summary>Drags as <see cref="Drag"/> once and waits until the game logs a line containing <paramref name="line"/>.</summary>
    public void DragUntilLine(Vector2 from, Vector2 to, string line)
    {
        var before = Game.Count(line);
        Drag(from, to);
        Game.WaitForCount(line, before + 1, Patience);
    }

    /// <summary>Takes screenshots until <paramref name="done"/> holds for one (a busy machine may take a while to show a tap's effect) and returns its texts.</summary>
    public string[] ShotUntil(string name, Func<string[], bool> done, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? Patience);
        while (true)
        {
            var texts = Shot(name);
            if (done(texts)) return texts;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{name}: the screen never showed what was expected; it shows: {string.Join(" | ", texts)}");
            Thread.Sleep(200);
        }
    }

    /// <summary>Takes screenshots until canvas point (<paramref name="x"/>, <paramref name="y"/>) shows colour <paramref name="hex"/>; fails with <paramref name="because"/> if it never does.</summary>
    public string[] ShotShowingColour(string name, float x, float y, string hex, string because)
        => ShotShowingPixel(name, x, y, c => ScreenImage.Near(c, hex), because);

    /// <summary>
    /// Takes screenshots until canvas point (<paramref name="x"/>, <paramref name="y"/>) shows a colour
    /// <paramref name="ok"/> accepts, within <paramref name="within"/> (<see cref="Patience"/> when not given);
    /// fails with <paramref name="because"/> and the colour seen if it never does.
    /// </summary>
    public string[] ShotShowingPixel(string name, float x, float y, Func<Raylib_cs.Color, bool> ok, string because, TimeSpan? within = null)
    {
        ArgumentNullException.ThrowIfNull(ok);
        try
        {
            return ShotUntil(name, _ => ok(PixelAt(name, x, y)), within);
        }
        catch (TimeoutException)
        {
            var seen = PixelAt(name, x, y);
            throw new Xunit.Sdk.XunitException($"{because} (the point shows {seen.R},{seen.G},{seen.B})");
        }
    }

    /// <summary>
    /// Drags from one canvas point to another with the button held, in small moves like a hand; the
    /// moves start once the game has seen the press, and the call returns once it has seen the release.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 12)
    {
        var presses = Game.Count(PointerLog.PressedLine);
        var releases = Game.Count(PointerLog.ReleasedLine);
        Xdo.MoveTo(Window, Pixel(from.X, from.Y));
        Xdo.Run("mousedown", "1");
        try
        {
            Game.WaitForCount(PointerLog.PressedLine, presses + 1, Patience);
            Thread.Sleep(150);
            for (var i = 1; i <= moves; i++)
            {
                var at = Vector2.Lerp(from, to, i / (float)moves);
                Xdo.MoveTo(Window, Pixel(at.X, at.Y));
                Thread.Sleep(40);
            }
            Thread.Sleep(150);
        }
        finally
        {
            Xdo.Run("mouseup", "1");
        }
        Game.WaitForCount(PointerLog.ReleasedLine, releases + 1, Patience);
    }

    /// <summary>Presses F12, keeps the picture as artifacts/screens/<paramref name="name"/>.png and returns the texts that were on screen.</summary>
    public string[] Shot(string name)
    {
        const string marker = "Screenshot written to ";
        string? NewShot() => Game.Lines.ToArray().Where(l => l.Contains(marker, StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim()).FirstOrDefault(p => !_seen.Contains(p));
        // A tap of F12, as a player makes it: the game reads it from the window's queue of key presses.
        Xdo.Key(Window, "F12");
        string? png;
        var deadline = DateTime.UtcNow + Patience;
        while ((png = NewShot()) is null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No screenshot for {name}.");
            Thread.Sleep(20);
        }
        _seen.Add(png);
        File.Copy(png, Path.Combine(Artifacts, name + ".png"), overwrite: true);
        return File.ReadAllLines(Path.ChangeExtension(png, ".txt"));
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

    /// <summary>The colour of a canvas point in the kept screenshot <paramref name="name"/>, placed as the camera places it in a window of the picture's size.</summary>
    public static Raylib_cs.Color PixelAt(string name, float x, float y)
    {
        var image = ScreenImage.Load(Path.Combine(Artifacts, name + ".png"));
        var camera = new CanvasCamera();
        camera.Resize(image.Width, image.Height);
        var p = camera.CanvasToScreen(new Vector2(x, y));
        return image[(int)p.X, (int)p.Y];
    }

    public void Dispose() => Game.Dispose();

    // A game that never got as far is closed, so its window does not stay on the display for the next test.
    private static GameWindow Started(GameProcess game, Func<GameWindow> wait)
    {
        try
        {
            return wait();
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    // A returning player (the host restores the login) when an id is given; pop-up advertisements off,
    // as one at a random moment would swallow the next scripted click.
    private static GameProcess StartReturning(string dataDir, string? playerId, (int Width, int Height)? size, params string[] args)
    {
        Directory.CreateDirectory(dataDir);
        if (playerId is not null) File.WriteAllText(Path.Combine(dataDir, "player-id"), playerId);
        var settings = new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" };
        if (size is { } s)
        {
            settings["WHIMSY_Window__Width"] = s.Width.ToString(CultureInfo.InvariantCulture);
            settings["WHIMSY_Window__Height"] = s.Height.ToString(CultureInfo.InvariantCulture);
        }
        return GameProcess.StartWith(dataDir, settings, args);
    }
}
