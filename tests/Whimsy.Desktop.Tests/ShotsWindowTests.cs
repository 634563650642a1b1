using SkiaSharp;

namespace Whimsy.Desktop.Tests;

/// <summary><c>whimsy-studio shots</c>: one level in one language makes a sheet of its first frame and each walkthrough's last frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShotsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Level_2_in_one_language_makes_a_row_of_its_start_and_both_endings()
    {
        var png = Path.Combine(_dir, "sheet.png");
        using var game = GameProcess.Studio("shots", "2", "--lang", "en", "--out", png);
        Assert.Equal(0, game.WaitForExit(GameWindow.Patience));
        using var sheet = SKBitmap.Decode(png);
        Assert.NotNull(sheet);
        // One row (level 2), three columns: the level after its loading panel, ending 2-1 and ending 2-2.
        Assert.Equal(Shots.SheetSize(rows: 1, columns: 3), (sheet.Width, sheet.Height));
        // The cells hold the game's frames, not the empty cell's colour: ending 2-1 shows the room lit.
        var cell = sheet.GetPixel(Shots.RowLabel + Shots.CellWidth / 2, Shots.Gap + Shots.CellHeight * 3 / 4);
        Assert.NotEqual(new SKColor(0x55, 0x54, 0x85), cell);
    }

    [Fact]
    public void Every_screen_in_three_languages_at_four_window_shapes_is_kept_and_has_nothing_outside_the_window_under_the_banner_or_overflowing()
    {
        // kept with the other window pictures, for a person to look through
        var folder = Path.Combine(GameWindow.Artifacts, "matrix");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        using (var game = GameProcess.Studio("screens", "--lang", "all", "--shapes", "all", "--out", folder))
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromMinutes(5)));
        var report = File.ReadAllLines(Path.Combine(folder, "report.txt"));
        Assert.True(report.Length == 0, string.Join("\n", report));

        foreach (var (shape, width, height) in ScreenMatrix.AllShapes)
            foreach (var lang in new[] { "zh", "en", "ja" })
            {
                var pictures = Directory.GetFiles(Path.Combine(folder, shape), lang + "-*.png").Order(StringComparer.Ordinal).ToList();
                // every screen, in the tour's order
                var names = pictures.Select(p => Path.GetFileNameWithoutExtension(p)[(lang.Length + 4)..]).Where(n => !n.Contains("login", StringComparison.Ordinal));
                Assert.Equal(ScreenMatrix.ScreenNames, names);
                foreach (var png in pictures)
                {
                    using var picture = SKBitmap.Decode(png);
                    Assert.Equal((width, height), (picture.Width, picture.Height));
                    Assert.All(picture.Pixels, p => Assert.Equal(255, p.Alpha));
                }
            }

        // the texts follow the language switched to, the win and lose panels' titles too, and each walkthrough
        // ends on its own ending's card (its waits kept pace with the game's clock)
        string[] Texts(string shape, string lang, string screen)
            => File.ReadAllLines(Directory.GetFiles(Path.Combine(folder, shape), $"{lang}-*-{screen}.txt").Single());
        foreach (var (shape, _, _) in ScreenMatrix.AllShapes)
        {
            Assert.Contains("Level won!", Texts(shape, "en", "win"));
            Assert.Contains("All Five", Texts(shape, "en", "win"));
            Assert.Contains("Try again", Texts(shape, "en", "lose"));
            Assert.Contains("Short Circuit", Texts(shape, "en", "lose"));
            Assert.Contains("クリア！", Texts(shape, "ja", "win"));
            Assert.Contains("ひらめきパズル", Texts(shape, "ja", "home"));
            Assert.Contains("过关啦！", Texts(shape, "zh", "win"));
            Assert.DoesNotContain(Texts(shape, "en", "win"), t => t.Contains("过关", StringComparison.Ordinal));
        }
    }
}
