namespace Whimsy.Desktop.Tests;

/// <summary>
/// Level 18 played to its win in the real window with real clicks: the star is hidden behind the
/// question panel until a tap pushes the panel aside; a tap on the star then wins.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class Level18WindowTests : IDisposable
{
    private const string Marker = "Screenshot written to ";

    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level18-").FullName;
    private readonly HashSet<string> _seen = new();
    private GameProcess? _game;
    private string _window = "";

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Tap(float x, float y, int settleMs = 400)
    {
        var p = GameWindow.Pixel(x, y);
        Xdo.Click(_window, p.X, p.Y);
        Thread.Sleep(settleMs);
    }

    // F12, kept as artifacts/screens/NAME.png; returns the texts that were on screen.
    private string[] Shot(string name)
    {
        Xdo.Key(_window, "F12");
        var deadline = DateTime.UtcNow + GameWindow.Patience;
        while (true)
        {
            var png = _game!.Lines.ToArray().Where(l => l.Contains(Marker, StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf(Marker, StringComparison.Ordinal) + Marker.Length)..].Trim()).FirstOrDefault(p => !_seen.Contains(p));
            if (png is not null)
            {
                _seen.Add(png);
                File.Copy(png, Path.Combine(GameWindow.Artifacts, name + ".png"), overwrite: true);
                return File.ReadAllLines(Path.ChangeExtension(png, ".txt"));
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No screenshot for {name}.");
            Thread.Sleep(50);
        }
    }

    private static bool Near(Raylib_cs.Color c, string hex)
    {
        var want = Whimsy.Engine.Drawing.Color.FromHex(hex);
        return Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 40;
    }

    [Fact]
    public void The_star_behind_the_question_panel_is_found_by_pushing_the_panel_aside()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ab");
        _game = GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Host__ShowPopups"] = "false" }, "--level", "18");
        _game.WaitForLine("frames shown", GameWindow.Patience);
        _window = Xdo.WindowOf(_game.Id);
        _game.WaitForLine("Opening level 18 for the designer", GameWindow.Patience);
        Thread.Sleep(3800);                                     // the loading panel

        GameWindow.Shows(Shot("level18-zh"), "找到一颗真正的星星。");
        Assert.True(Near(GameWindow.PixelAt("level18-zh", -190, 470), "#FFF8EC"), "the question panel covers the star at first");

        Tap(0, 470, 1000);                                      // the panel slides aside and shrinks
        Shot("level18-pushed");
        var star = GameWindow.PixelAt("level18-pushed", -190, 470);
        Assert.True(star.R > 200 && star.G > 150 && star.B < 120, $"the star shows where the panel was, not {star}");

        Tap(-190, 470, 1600);                                   // the star: a little pulse, then the win panel
        GameWindow.Shows(Shot("level18-won"), "过关啦！");
    }
}
