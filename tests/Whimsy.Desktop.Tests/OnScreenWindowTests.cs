using SkiaSharp;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// <c>whimsy-studio shots proof</c> in the real window: every level's first frame, its hints, its dialogue lines,
/// its endings' panels and their gallery cards, in three languages at four window shapes, checked by what
/// the window drew and against the approved pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OnScreenWindowTests : IDisposable
{
    /// <summary>The approved pictures, kept with the tests.</summary>
    public static string Approved { get; } = Path.Combine(RepoPaths.Root, "tests", "Whimsy.Desktop.Tests", "Approved");

    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-proof-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // One process per window shape, side by side: the tour clicks through the engine, not the display.
    private static string[] Prove(string folder, string lang, string levels, string? approved, params (string Name, int Width, int Height)[] shapes)
    {
        var runs = shapes.Select(s =>
        {
            string[] args = ["shots", "proof", "--lang", lang, "--shapes", s.Name, "--levels", levels, "--out", folder];
            return GameProcess.Studio(approved is null ? args : [.. args, "--approved", approved]);
        }).ToList();
        try
        {
            foreach (var (run, shape) in runs.Zip(shapes))
                Assert.True(run.WaitForExit(TimeSpan.FromMinutes(10)) == 0, $"the proof at {shape.Name} failed:\n" + string.Join("\n", run.Lines.TakeLast(20)));
        }
        finally
        {
            foreach (var run in runs) run.Dispose();
        }
        return [.. shapes.SelectMany(s => File.ReadAllLines(Path.Combine(folder, s.Name, "report.txt")))];
    }

    [Fact]
    public void Every_level_hint_dialogue_line_and_ending_in_three_languages_at_four_window_shapes_is_drawn_in_its_boxes_and_is_its_approved_picture()
    {
        // kept with the other window pictures: on a difference, the new picture, its thumbnail and the diff
        var folder = Path.Combine(RepoPaths.Root, "artifacts", "proof");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var report = Prove(folder, "all", "all", Approved, [.. ScreenMatrix.AllShapes]);
        Assert.True(report.Length == 0, $"{report.Length} problem(s); approve changed pictures someone has looked at with: dotnet run --project src/Whimsy.Studio -- approve artifacts/proof {Path.GetRelativePath(RepoPaths.Root, Approved)}\n" + string.Join("\n", report));

        foreach (var shape in Approvals.ApprovedShapes)
            foreach (var lang in new[] { "zh", "en", "ja" })
            {
                var shown = Directory.GetFiles(Path.Combine(folder, shape, lang), "*.png").Select(Path.GetFileName).ToHashSet();
                // every level's first frame, hints and endings, each ending's card, the lion's two lines
                Assert.Contains("01-level.png", shown);
                Assert.Contains("30-hints.png", shown);
                Assert.Contains("card-30-1.png", shown);
                Assert.Contains("09-talk1-2.png", shown);
                var stale = Directory.GetFiles(Path.Combine(Approved, shape, lang), "*.png").Select(Path.GetFileName).Where(n => !shown.Contains(n)).ToList();
                Assert.True(stale.Count == 0, $"approved pictures of screens no longer shown at {shape} in {lang}: {string.Join(", ", stale)}");
            }
    }

    [Fact]
    public void A_wide_window_shows_the_frame_beside_a_level_and_never_its_other_views()
    {
        // level 3's drawing beside the safe, level 8's view to the left, level 26's score beside the frogs
        var wide = ScreenMatrix.AllShapes.Single(s => s.Name == "16x9");
        var report = Prove(_dir, "zh", "3,8,26", null, wide);
        Assert.True(report.Length == 0, string.Join("\n", report));

        // and the pictures agree: the room beside the view is the frame's wall, its dots and its mat
        foreach (var level in new[] { "03", "08", "26" })
        {
            using var thumb = SKBitmap.Decode(Path.Combine(_dir, wide.Name, "zh", $"{level}-level.png"));
            var band = (wide.Width - wide.Height * 720 / 1280) / 2 / Approvals.Shrink - 2;
            foreach (var x in new[] { 1, band / 2, band - 1, thumb.Width - band, thumb.Width - 2 })
                for (var y = 2; y < thumb.Height - 2; y += 3)
                {
                    var p = thumb.GetPixel(x, y);
                    Assert.True(Near(p, ViewFrame.Wall) || Near(p, ViewFrame.Dot) || Near(p, ViewFrame.Mat) || Near(p, ViewFrame.MatEdge),
                        $"level {level} at 16:9 shows {p} beside its view at ({x}, {y}) of the thumbnail, not the frame");
                }
        }
    }

    // A thumbnail pixel averages the frame's: close to one of the frame's colours or to a mix with the dots.
    private static bool Near(SKColor p, Whimsy.Engine.Drawing.Color c)
        => Math.Abs(p.Red - c.R) <= 20 && Math.Abs(p.Green - c.G) <= 20 && Math.Abs(p.Blue - c.B) <= 20;
}
