using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;
using Whimsy.Engine.Content;

namespace Whimsy.Desktop;

/// <summary>
/// Finds SVG pictures whose drawing reaches past their view box: the game draws only what lies inside
/// the view box, so a shape that pokes out is cut off at the sprite's edge (a leaf's tip, a shadow's rim).
/// Each picture is drawn with a view box twice its own around the same middle, and any visible pixel more than <see cref="Tolerance"/> pixels outside the view box is reported.
/// </summary>
public static class SvgBoundsLint
{
    /// <summary>How far (in pixels at <see cref="Resolution"/>) a drawing may stray past its view box: antialiased rims.</summary>
    public const int Tolerance = 2;

    /// <summary>The view box's longer side is drawn this many pixels long.</summary>
    public const int Resolution = 256;

    /// <summary>The smallest alpha that counts as drawn (a faint glow's last rim does not).</summary>
    public const byte VisibleAlpha = 24;

    /// <summary>Every SVG under <paramref name="contentRoot"/> (outside packages/) that draws past its view box, and how many were checked.</summary>
    public static (List<ContentException> Errors, int Files) Run(string contentRoot)
    {
        var errors = new List<ContentException>();
        var files = Directory.EnumerateFiles(contentRoot, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("packages/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var file in files)
            if (Check(Path.Combine(contentRoot, file)) is { } problem) errors.Add(new ContentException(file, 0, problem));
        return (errors, files.Count);
    }

    /// <summary>What is wrong with the SVG at <paramref name="path"/>, or null when its drawing stays inside its view box.</summary>
    public static string? Check(string path)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Load(path);
        }
        catch (XmlException e)
        {
            return $"is not readable XML: {e.Message}";
        }
        var root = doc.Root!;
        var viewBox = ((string?)root.Attribute("viewBox"))?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN).ToArray();
        if (viewBox is not { Length: 4 } || viewBox.Any(float.IsNaN) || viewBox[2] <= 0 || viewBox[3] <= 0) return "has no view box (viewBox=\"x y width height\")";
        var (vx, vy, vw, vh) = (viewBox[0], viewBox[1], viewBox[2], viewBox[3]);
        // The picture is clipped to its view box when drawn, so it is drawn here with a view box twice
        // as large around the same middle: what lies past the real view box shows in the margin.
        root.SetAttributeValue("viewBox", string.Join(' ', new[] { vx - vw / 2, vy - vh / 2, vw * 2, vh * 2 }.Select(Format)));
        root.SetAttributeValue("width", Format(vw * 2));
        root.SetAttributeValue("height", Format(vh * 2));
        using var svg = new SKSvg();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(doc.ToString(SaveOptions.DisableFormatting)));
        var picture = svg.Load(stream);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0) return "is not an SVG the game can draw";
        var box = picture.CullRect;
        var scale = Resolution / MathF.Max(vw, vh);
        var (w, h) = (Math.Max(1, (int)MathF.Round(vw * scale)), Math.Max(1, (int)MathF.Round(vh * scale)));
        var (padX, padY) = (w / 2, h / 2);
        using var bitmap = new SKBitmap(new SKImageInfo(w * 2, h * 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(w * 2 / box.Width, h * 2 / box.Height);
            canvas.Translate(-box.Left, -box.Top);
            canvas.DrawPicture(picture);
        }
        var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        var pixels = bitmap.GetPixelSpan();
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (pixels[(y * bitmap.Width + x) * 4 + 3] < VisibleAlpha) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y + 1);
            }
        if (left == int.MaxValue) return null;
        var past = new List<string>();
        void Side(string side, int pixelsPast)
        {
            if (pixelsPast > Tolerance) past.Add($"{MathF.Round((pixelsPast - 1) / scale).ToString("0", CultureInfo.InvariantCulture)} on the {side}");
        }
        Side("left", padX - left);
        Side("top", padY - top);
        Side("right", right - (padX + w));
        Side("bottom", bottom - (padY + h));
        if (past.Count == 0) return null;
        return $"the drawing reaches past its view box ({string.Join(' ', viewBox.Select(Format))}) by {string.Join(", ", past)}, so the game cuts it off there; widen the view box, pull the shapes in, or clip a scene to its frame on purpose (a clipPath the size of the view box)";
    }

    private static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
