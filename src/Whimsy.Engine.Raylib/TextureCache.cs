using Raylib_cs;
using Whimsy.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// GPU textures of sprites. Bitmaps are uploaded once; vector art is rasterised for the size it
/// is drawn at and again when that size grows by a quarter or shrinks by half, so it stays sharp.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly SpriteLibrary _sprites;
    private readonly Dictionary<Sprite, Entry?> _textures = new();

    public TextureCache(SpriteLibrary sprites) => _sprites = sprites;

    /// <summary>The texture for drawing <paramref name="sprite"/> <paramref name="pixelWidth"/> pixels wide, or null when it has no picture.</summary>
    public Texture2D? Get(Sprite sprite, float pixelWidth)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry is null) return null;
            if (!entry.Value.Vector || !NeedsNewRaster(entry.Value, pixelWidth)) return entry.Value.Texture;
            RL.UnloadTexture(entry.Value.Texture);
        }
        var native = _sprites.SizeOf(sprite);
        if (native is null)
        {
            _textures[sprite] = null;
            return null;
        }
        var vector = SpriteLibrary.IsVector(sprite);
        var scale = vector ? Math.Max(pixelWidth, 1f) / native.Value.Width : 1f;
        var pixels = _sprites.Pixels(sprite, scale);
        if (pixels is null)
        {
            _textures[sprite] = null;
            return null;
        }
        var texture = Upload(pixels);
        _textures[sprite] = new Entry(texture, vector, pixels.Width);
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
            if (e is { } entry) RL.UnloadTexture(entry.Texture);
        _textures.Clear();
    }

    private static bool NeedsNewRaster(Entry entry, float pixelWidth)
        => pixelWidth > entry.RasterWidth * 1.25f || pixelWidth < entry.RasterWidth * 0.5f;

    private static Texture2D Upload(SpriteImage pixels)
    {
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private readonly record struct Entry(Texture2D Texture, bool Vector, int RasterWidth);
}
