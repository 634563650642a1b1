using System.Collections.Concurrent;
using SkiaSharp;
using Svg.Skia;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Sprites by resource path, one object per path, and their pixels: PNG (and other bitmap
/// formats) decoded as they are, SVG rasterised at any scale so it stays sharp. A missing or
/// broken picture is logged once and yields no pixels; the backend draws a placeholder for it.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly ConcurrentDictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SpriteImage?> _base = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (int Width, int Height)?> _sizes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, bool> _reported = new(StringComparer.Ordinal);
    private readonly EngineLog _log;

    /// <summary>A library over the content folder <paramref name="contentRoot"/>.</summary>
    public SpriteLibrary(string contentRoot, EngineLog log)
    {
        ContentRoot = Path.GetFullPath(contentRoot ?? throw new ArgumentNullException(nameof(contentRoot)));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The content folder sprite paths are relative to.</summary>
    public string ContentRoot { get; }

    /// <summary>The sprite at <paramref name="path"/>; the same object for the same path.</summary>
    public Sprite Get(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var key = path.Replace('\\', '/').TrimStart('/');
        return _sprites.GetOrAdd(key, static k => new Sprite(k));
    }

    /// <summary>
    /// Makes pictures ready to be drawn, each at its pixel width, off the main thread; what it was
    /// given before and has not drawn yet may go (the backend's texture cache sets it; while it is
    /// null nothing is made ready ahead).
    /// </summary>
    public Action<IReadOnlyList<(Sprite Sprite, float PixelWidth)>>? Ahead { get; set; }

    /// <summary>
    /// Rasterises the vector art of the template file <paramref name="file"/> on a worker, at the
    /// widths its objects will be drawn at <paramref name="pixelsPerUnit"/> pixels a canvas unit, so
    /// the frame that first shows them only has to upload them.
    /// </summary>
    public Task PrepareTemplate(string file, float pixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (Ahead is not { } ahead) return Task.CompletedTask;
        return Task.Run(() => ahead(TemplateArt.Read(this, file).Where(a => IsVector(a.Sprite)).Select(a => (a.Sprite, a.Width * pixelsPerUnit)).ToList()));
    }

    /// <summary>Whether <paramref name="sprite"/> is vector art that can be rasterised at any scale.</summary>
    public static bool IsVector(Sprite sprite) => sprite.Path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The picture's own size in pixels (for SVG, its declared size), or null when it cannot be read.</summary>
    /// <remarks>An SVG's size is read from its picture's bounds without drawing it, and remembered.</remarks>
    public (int Width, int Height)? SizeOf(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!IsVector(sprite)) return Pixels(sprite) is { } image ? (image.Width, image.Height) : null;
        if (_sizes.TryGetValue(sprite.Path, out var known)) return known;
        using var svg = Load(sprite, out var picture);
        return picture is null ? null : Remember(sprite, picture);
    }

    /// <summary>
    /// The picture for drawing <paramref name="pixelWidth"/> pixels wide: vector art rasterised at
    /// that width over its own size, read and drawn from one parse; bitmaps as they are.
    /// </summary>
    public SpriteImage? PixelsAtWidth(Sprite sprite, float pixelWidth)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!IsVector(sprite)) return Pixels(sprite);
        if (_sizes.TryGetValue(sprite.Path, out var size) && size is null) return null;
        using var svg = Load(sprite, out var picture);
        if (picture is null) return null;
        var native = Remember(sprite, picture);
        var scale = pixelWidth / native.Width;
        if (Math.Abs(scale - 1f) < 0.001f) return Pixels(sprite);
        return Draw(picture, Math.Clamp(scale, 0.01f, 16f));
    }

    /// <summary>The picture at its own size, decoded once.</summary>
    public SpriteImage? Pixels(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_base.TryGetValue(sprite.Path, out var known)) return known;
        return _base.GetOrAdd(sprite.Path, static (_, arg) => arg.Library.Decode(arg.Sprite, 1f), (Library: this, Sprite: sprite));
    }

    /// <summary>The picture rasterised <paramref name="scale"/> times its own size (bitmaps are returned as they are).</summary>
    public SpriteImage? Pixels(Sprite sprite, float scale)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!IsVector(sprite) || Math.Abs(scale - 1f) < 0.001f) return Pixels(sprite);
        return Decode(sprite, Math.Clamp(scale, 0.01f, 16f));
    }

    /// <summary>Lets go of the decoded picture of <paramref name="sprite"/> (art no longer on screen); it is decoded again when asked for.</summary>
    public void Forget(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _base.TryRemove(sprite.Path, out _);
        _sizes.TryRemove(sprite.Path, out _);
    }

    // The size the rasteriser gives the picture at its own scale.
    private (int Width, int Height) Remember(Sprite sprite, SKPicture picture)
    {
        var size = (Math.Max(1, (int)MathF.Ceiling(picture.CullRect.Width)), Math.Max(1, (int)MathF.Ceiling(picture.CullRect.Height)));
        _sizes[sprite.Path] = size;
        return size;
    }

    // The parsed SVG (null when unreadable, logged once), with its picture; the caller disposes it.
    private SKSvg? Load(Sprite sprite, out SKPicture? picture)
    {
        picture = null;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, sprite.Path));
        SKSvg? svg = null;
        try
        {
            if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return Unreadable(sprite, "points outside the content folder");
            if (!File.Exists(full)) return Unreadable(sprite, $"not found at {full}");
            svg = new SKSvg();
            var loaded = svg.Load(full);
            if (loaded is null || loaded.CullRect.Width <= 0 || loaded.CullRect.Height <= 0)
            {
                svg.Dispose();
                return Unreadable(sprite, "is not a drawable SVG");
            }
            picture = loaded;
            return svg;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or System.Xml.XmlException)
        {
            svg?.Dispose();
            return Unreadable(sprite, e.Message);
        }
    }

    private SKSvg? Unreadable(Sprite sprite, string why)
    {
        _sizes[sprite.Path] = null;
        Fail(sprite, why);
        return null;
    }

    private SpriteImage? Decode(Sprite sprite, float scale)
    {
        var full = Path.GetFullPath(Path.Combine(ContentRoot, sprite.Path));
        try
        {
            if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return Fail(sprite, "points outside the content folder");
            if (!File.Exists(full)) return Fail(sprite, $"not found at {full}");
            return IsVector(sprite) ? Rasterise(sprite, full, scale) : DecodeBitmap(sprite, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or System.Xml.XmlException)
        {
            return Fail(sprite, e.Message);
        }
    }

    private SpriteImage? DecodeBitmap(Sprite sprite, string full)
    {
        using var decoded = SKBitmap.Decode(full);
        if (decoded is null) return Fail(sprite, "is not a picture this game can read (use PNG or SVG)");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var rgba = new SKBitmap(info);
        if (!decoded.CopyTo(rgba, SKColorType.Rgba8888)) return Fail(sprite, "could not be converted to RGBA");
        return new SpriteImage(rgba.Width, rgba.Height, rgba.Bytes);
    }

    private SpriteImage? Rasterise(Sprite sprite, string full, float scale)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(full);
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            return Fail(sprite, "is not a drawable SVG");
        return Draw(picture, scale);
    }

    private static SpriteImage Draw(SKPicture picture, float scale)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(picture.CullRect.Width * scale));
        var height = Math.Max(1, (int)MathF.Ceiling(picture.CullRect.Height * scale));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
        }
        return new SpriteImage(width, height, bitmap.Bytes);
    }

    private SpriteImage? Fail(Sprite sprite, string why)
    {
        if (_reported.TryAdd(sprite.Path, true)) _log.LogError($"Sprite {sprite.Path} {why}; a placeholder is drawn instead");
        return null;
    }
}
