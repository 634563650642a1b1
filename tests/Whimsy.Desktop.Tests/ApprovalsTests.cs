/*
 * Checks the picture comparison in Approvals at two levels. The theory draws frames in memory,
 * reduces them to thumbnails and asks whether Compare reports a difference. The fact goes through
 * files: Keep stores a run's pictures and returns a list of problems, and Run copies a run's
 * pictures over the approved ones. Its steps depend on each other, since the later Keep calls
 * compare against the picture that Run has just approved.
 */
using SkiaSharp;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>The approved pictures: what a comparison lets pass, what it catches, and the command that approves.</summary>
public sealed class ApprovalsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-approvals-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A 540 x 960 frame as the game draws one: a cream page, a card at (x, y) and a text in it, broken at width.
    private static byte[] Frame(float x = 100, float y = 200, float textWidth = 400, bool antialias = true, int noise = 0)
    {
        using var surface = SKSurface.Create(new SKImageInfo(540, 960, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColor.Parse("#FDF6EC"));
        using var card = new SKPaint { Color = SKColor.Parse("#F2C86B"), IsAntialias = antialias };
        canvas.DrawRoundRect(SKRect.Create(x, y, 200, 140), 16, 16, card);
        using var typeface = SKTypeface.FromFile(Path.Combine(RepoPaths.Content, "fonts", "WenQuanYiMicroHei.ttf"));
        using var font = new SKFont(typeface, 26) { Edging = antialias ? SKFontEdging.Antialias : SKFontEdging.Alias };
        using var ink = new SKPaint { Color = SKColor.Parse("#3B3A6B"), IsAntialias = antialias };
        var words = "Three cats, one dog, four birds: the safe swings open".Split(' ');
        // Greedy line breaking: words join the line until the next one would pass textWidth, then
        // the line is drawn and the baseline drops 34 px, from 520 to 554 and so on.
        var (line, top) = ("", 520f);
        foreach (var word in words)
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // The length check lets a first word wider than textWidth stay on its line instead of
            // drawing an empty line before it.
            if (font.MeasureText(next) > textWidth && line.Length > 0)
            {
                canvas.DrawText(line, 40, top, SKTextAlign.Left, font, ink);
                (line, top) = (word, top + 34);
            }
            else line = next;
        }
        // The loop draws a line only when the next word overflows it, so the last line is still
        // waiting here.
        canvas.DrawText(line, 40, top, SKTextAlign.Left, font, ink);
        var pixels = new byte[540 * 960 * 4];
        // ReadPixels writes to a raw address, so the array is pinned to keep the garbage collector
        // from moving it, and freed in the finally even if reading fails.
        var pinned = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(new SKImageInfo(540, 960, SKColorType.Rgba8888, SKAlphaType.Unpremul), pinned.AddrOfPinnedObject(), 540 * 4, 0, 0);
        }
        finally
        {
            pinned.Free();
        }
        // A fixed seed gives the same noise on each run, so a result near the limit cannot flip
        // between runs.
        var random = new Random(7);
        // Every fourth byte is alpha and stays as drawn. Next excludes its upper bound, hence
        // noise + 1: a noise of 12 shifts a channel by -12 to 12. The clamp stops the cast from
        // wrapping, so the page's red of 253 plus 12 becomes 255 and not 9.
        for (var i = 0; i < pixels.Length; i++)
            if (i % 4 != 3 && noise > 0) pixels[i] = (byte)Math.Clamp(pixels[i] + random.Next(-noise, noise + 1), 0, 255);
        return pixels;
    }

    /// <summary>
    /// Returns null when Compare finds the two thumbnails alike, otherwise its count of changed
    /// pixels. The diff picture is disposed here because only the count is needed.
    /// </summary>
    private static int? Changed(byte[] approved, byte[] now)
    {
        using var a = Approvals.Thumbnail(540, 960, approved);
        using var b = Approvals.Thumbnail(540, 960, now);
        var diff = Approvals.Compare(a, b);
        diff?.Picture.Dispose();
        return diff?.Changed;
    }

    /// <summary>
    /// Each case holds a function, so its frame is drawn when the test runs and not when the cases
    /// are listed. The cases fix the tolerance from both sides: a shift of half a pixel must pass
    /// and one of 12 px must not.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, bool> Changes => new()
    {
        { "the same frame", () => Frame(), false },
        { "noise in every pixel", () => Frame(noise: 12), false },
        { "edges and glyphs without anti-aliasing", () => Frame(antialias: false), false },
        { "the card half a pixel over", () => Frame(x: 100.5f, y: 200.5f), false },
        { "the card moved by 12 px", () => Frame(x: 112), true },
        { "the card moved down by 16 px", () => Frame(y: 216), true },
        { "the text broken into shorter lines", () => Frame(textWidth: 300), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_picture_is_the_approved_one_within_anti_aliasing_noise_but_not_when_something_moved(string name, Func<byte[]> now, bool differs)
    {
        var changed = Changed(Frame(), now());
        // "is not null" binds tighter than ==, so this reads as differs == (changed is not null).
        Assert.True(differs == changed is not null, $"{name}: {changed?.ToString() ?? "no"} thumbnail pixels changed");
    }

    [Fact]
    public void A_run_is_kept_beside_its_approved_picture_and_approving_takes_its_pictures_and_drops_the_stale_ones()
    {
        var (run, approved) = (Path.Combine(_dir, "run"), Path.Combine(_dir, "approved"));
        var folder = Directory.CreateDirectory(Path.Combine(run, "9x16", "en")).FullName;
        Directory.CreateDirectory(Path.Combine(approved, "9x16", "en"));
        // Nothing in the run has this name, so approving must delete it. Its content is never read
        // as a picture by this test's own steps.
        File.WriteAllText(Path.Combine(approved, "9x16", "en", "gone.png"), "a screen no longer shown");

        // not approved yet: the thumbnail is kept and the frame written whole to look at
        Assert.Contains(Approvals.Keep(Path.Combine(folder, "01-level"), 540, 960, Frame(), true, Path.Combine(approved, "9x16", "en", "01-level.png"), false, "here"), p => p.Contains("has no approved picture", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, "01-level.png")));
        Assert.True(File.Exists(Path.Combine(folder, "01-level.full.png")));

        using var output = new StringWriter();
        Assert.Equal(0, Approvals.Run([run, approved], output));
        // One name left proves two things: gone.png was dropped, and 01-level.full.png, though it
        // lies in the run folder, was not taken as an approved picture.
        Assert.Equal(["01-level.png"], Directory.GetFiles(Path.Combine(approved, "9x16", "en")).Select(Path.GetFileName));

        // approved: the same frame passes; a moved card is reported with a diff picture beside the new frame
        Assert.Empty(Approvals.Keep(Path.Combine(folder, "02-same"), 540, 960, Frame(), true, Path.Combine(approved, "9x16", "en", "01-level.png"), false, "here"));
        // The full frame is written only for someone to look at, so a match leaves none.
        Assert.False(File.Exists(Path.Combine(folder, "02-same.full.png")));
        // The card goes from x = 100 to 140, well past the 12 px that the theory above already
        // expects to be caught.
        var moved = Approvals.Keep(Path.Combine(folder, "03-moved"), 540, 960, Frame(x: 140), true, Path.Combine(approved, "9x16", "en", "01-level.png"), false, "here");
        Assert.Contains(moved, p => p.StartsWith("here: the picture is not the approved one", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, "03-moved.diff.png")));
        Assert.True(File.Exists(Path.Combine(folder, "03-moved.full.png")));
    }
}
