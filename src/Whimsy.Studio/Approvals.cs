using SkiaSharp;

namespace Whimsy.Desktop;

/// <summary>
/// The approved pictures: a small thumbnail of each frame a proof run checks at the two window shapes
/// most players have, a phone held upright and a wide monitor (an eighth of the window's size, each
/// pixel the average of the frame's pixels under it), kept in the repository. A frame is
/// the approved one when its thumbnail differs from the approved thumbnail in only a few pixels, and
/// there by little: smoothing a glyph's or an edge's anti-aliasing moves an averaged pixel by a few
/// levels, a moved object or a line of text broken elsewhere changes a row of them by far more.
/// <c>whimsy-studio approve DIR APPROVED</c> takes a run's thumbnails as the approved ones, once a person has looked.
/// </summary>
public static class Approvals
{
    /// <summary>The window shapes whose pictures are approved (the checks of what is drawn run at every shape).</summary>
    public static readonly IReadOnlySet<string> ApprovedShapes = new HashSet<string>(StringComparer.Ordinal) { "9x16", "16x9" };

    /// <summary>How much smaller than the window a thumbnail is.</summary>
    public const int Shrink = 8;

    // Thumbnail channels keep their top five bits: far below the tolerance, and the files get much smaller.
    private const int Levels = 8;

    /// <summary>A thumbnail pixel has changed when one of its channels moved by more than this.</summary>
    public const int ChannelTolerance = 48;

    /// <summary>A thumbnail is the approved one while no more than this many of its pixels have changed.</summary>
    public const int ChangedPixelsAllowed = 6;

    /// <summary>
    /// At an approved shape (<paramref name="approve"/>), writes the frame's thumbnail as BASE.png and
    /// compares it with <paramref name="approved"/> (when given); a frame with problems, or whose picture
    /// changed, is also written whole as BASE.full.png, and a changed one's differences as BASE.diff.png.
    /// Returns the problems found, starting with <paramref name="where"/>.
    /// </summary>
    public static List<string> Keep(string basePath, int width, int height, byte[] rgba, bool approve, string? approved, bool problems, string where)
    {
        ArgumentNullException.ThrowIfNull(basePath);
        ArgumentNullException.ThrowIfNull(rgba);
        var found = new List<string>();
        using var frame = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, frame.GetPixels(), rgba.Length);
        var changed = false;
        if (approve)
        {
            using var thumb = Thumbnail(width, height, rgba);
            Save(thumb, basePath + ".png");
            if (approved is not null)
            {
                using var before = File.Exists(approved) ? SKBitmap.Decode(approved) : null;
                if (before is null)
                {
                    found.Add($"{where}: has no approved picture ({approved})");
                    changed = true;
                }
                else if (Compare(before, thumb) is { } diff)
                {
                    using (diff.Picture) Save(diff.Picture, basePath + ".diff.png");
                    found.Add($"{where}: the picture is not the approved one ({diff.Changed} thumbnail pixels changed; see {basePath}.diff.png)");
                    changed = true;
                }
            }
        }
        if (problems || changed) Save(frame, basePath + ".full.png");
        return found;
    }

    /// <summary>The thumbnail of a frame (RGBA rows, top first): each pixel the average of the frame's pixels under it.</summary>
    public static SKBitmap Thumbnail(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var info = new SKImageInfo(Math.Max(1, (width + Shrink / 2) / Shrink), Math.Max(1, (height + Shrink / 2) / Shrink), SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var thumb = new SKBitmap(info);
        for (var y = 0; y < info.Height; y++)
            for (var x = 0; x < info.Width; x++)
            {
                var (x0, y0) = (x * width / info.Width, y * height / info.Height);
                var (x1, y1) = ((x + 1) * width / info.Width, (y + 1) * height / info.Height);
                int r = 0, g = 0, b = 0, n = 0;
                for (var v = y0; v < y1; v++)
                    for (var u = x0; u < x1; u++)
                    {
                        var i = (v * width + u) * 4;
                        (r, g, b, n) = (r + rgba[i], g + rgba[i + 1], b + rgba[i + 2], n + 1);
                    }
                thumb.SetPixel(x, y, n == 0 ? SKColors.Black : new SKColor(Level(r / n), Level(g / n), Level(b / n)));
            }
        return thumb;
    }

    /// <summary>
    /// Null when <paramref name="now"/> is the <paramref name="approved"/> picture within the tolerance;
    /// else how many pixels changed and a picture of the change: the approved thumbnail, the new one and
    /// the changed pixels in red over a faded copy, side by side, four times larger.
    /// </summary>
    public static (int Changed, SKBitmap Picture)? Compare(SKBitmap approved, SKBitmap now)
    {
        ArgumentNullException.ThrowIfNull(approved);
        ArgumentNullException.ThrowIfNull(now);
        var (w, h) = (Math.Max(approved.Width, now.Width), Math.Max(approved.Height, now.Height));
        var changed = new bool[w, h];
        var count = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var inBoth = x < approved.Width && y < approved.Height && x < now.Width && y < now.Height;
                var (a, b) = inBoth ? (approved.GetPixel(x, y), now.GetPixel(x, y)) : (SKColors.Black, SKColors.White);
                var moved = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                if (!inBoth || moved > ChannelTolerance) (changed[x, y], count) = (true, count + 1);
            }
        if (count <= ChangedPixelsAllowed) return null;
        const int zoom = 4, gap = 4;
        var picture = new SKBitmap(new SKImageInfo(3 * w * zoom + 2 * gap, h * zoom));
        using (var canvas = new SKCanvas(picture))
        {
            canvas.Clear(new SKColor(0x3B, 0x3A, 0x6B));
            var sampling = new SKSamplingOptions(SKFilterMode.Nearest);
            using var a = SKImage.FromBitmap(approved);
            using var b = SKImage.FromBitmap(now);
            canvas.DrawImage(a, SKRect.Create(0, 0, approved.Width * zoom, approved.Height * zoom), sampling);
            canvas.DrawImage(b, SKRect.Create(w * zoom + gap, 0, now.Width * zoom, now.Height * zoom), sampling);
            using var faded = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(255, 255, 255, 170), SKBlendMode.SrcOver) };
            canvas.DrawImage(b, SKRect.Create(2 * (w * zoom + gap), 0, now.Width * zoom, now.Height * zoom), sampling, faded);
            using var red = new SKPaint { Color = new SKColor(230, 30, 40) };
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    if (changed[x, y]) canvas.DrawRect(SKRect.Create(2 * (w * zoom + gap) + x * zoom, y * zoom, zoom, zoom), red);
        }
        return (count, picture);
    }

    /// <summary>A folder's thumbnails on one sheet, FOLDER.png, to look through at a glance.</summary>
    public static void WriteSheet(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var files = Thumbnails(folder).ToList();
        if (files.Count == 0) return;
        var pictures = files.Select(f => (Name: Path.GetFileNameWithoutExtension(f), Bitmap: SKBitmap.Decode(f))).Where(p => p.Bitmap is not null).ToList();
        try
        {
            const int gap = 4, caption = 12, columns = 12;
            var (cw, ch) = (pictures.Max(p => p.Bitmap.Width), pictures.Max(p => p.Bitmap.Height));
            var rows = (pictures.Count + columns - 1) / columns;
            using var surface = SKSurface.Create(new SKImageInfo(gap + columns * (cw + gap), gap + rows * (ch + caption + gap)));
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(0x3B, 0x3A, 0x6B));
            using var font = new SKFont(SKTypeface.Default, 9);
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < pictures.Count; i++)
            {
                var (x, y) = (gap + i % columns * (cw + gap), gap + i / columns * (ch + caption + gap));
                using var image = SKImage.FromBitmap(pictures[i].Bitmap);
                canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Nearest));
                canvas.DrawText(pictures[i].Name, x, y + ch + caption - 3, SKTextAlign.Left, font, ink);
            }
            using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
            using var stream = File.Create(folder.TrimEnd(Path.DirectorySeparatorChar) + ".png");
            png.SaveTo(stream);
        }
        finally
        {
            foreach (var p in pictures) p.Bitmap.Dispose();
        }
    }

    /// <summary>
    /// <c>whimsy-studio approve DIR APPROVED</c>: the thumbnails a proof run wrote in DIR (DIR/SHAPE/LANG/NAME.png)
    /// become the approved pictures in APPROVED; approved pictures of the run's shapes and languages that
    /// the run no longer shows go. Returns the exit code.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (args.Length != 2 || !Directory.Exists(args[0]))
        {
            output.WriteLine("usage: whimsy-studio approve DIR APPROVED   (DIR: the --out folder of a whimsy-studio shots proof run)");
            return 2;
        }
        var (from, to) = (Path.GetFullPath(args[0]), Path.GetFullPath(args[1]));
        var (copied, removed) = (0, 0);
        foreach (var folder in Directory.GetDirectories(from).SelectMany(Directory.GetDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, folder));
            Directory.CreateDirectory(target);
            var kept = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in Thumbnails(folder))
            {
                var name = Path.GetFileName(file);
                kept.Add(name);
                var dest = Path.Combine(target, name);
                if (!File.Exists(dest) || !File.ReadAllBytes(dest).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
                {
                    File.Copy(file, dest, overwrite: true);
                    copied++;
                }
            }
            foreach (var stale in Directory.GetFiles(target, "*.png").Where(f => !kept.Contains(Path.GetFileName(f))))
            {
                File.Delete(stale);
                removed++;
            }
        }
        var all = Directory.Exists(to) ? Directory.GetFiles(to, "*.png", SearchOption.AllDirectories) : [];
        output.WriteLine($"Approved {copied} new or changed picture(s), removed {removed}; {to} holds {all.Length} pictures, {all.Sum(f => new FileInfo(f).Length) / 1024} KiB.");
        return 0;
    }

    private static byte Level(int channel) => (byte)(channel / Levels * Levels + Levels / 2);

    private static IEnumerable<string> Thumbnails(string folder)
        => Directory.GetFiles(folder, "*.png").Where(f => !f.EndsWith(".full.png", StringComparison.Ordinal) && !f.EndsWith(".diff.png", StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    private static void Save(SKBitmap bitmap, string file)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        png.SaveTo(stream);
    }
}
