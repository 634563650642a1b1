using Raylib_cs;
using Whimsy.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// GPU textures of sprites. Bitmaps are uploaded once; vector art is rasterised for the size it
/// is drawn at, in steps of a quarter octave, so it stays sharp. Each size keeps its own texture:
/// one picture shown at two sizes in one frame (a bag slot and the pick-up card) draws both from
/// textures that stay valid until the frame is shown.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const float StepsPerOctave = 4f;

    private readonly SpriteLibrary _sprites;
    private readonly Dictionary<(Sprite Sprite, int Step), Texture2D?> _textures = new();

    public TextureCache(SpriteLibrary sprites) => _sprites = sprites;

    /// <summary>Textures held.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _textures.Values)
                if (t is not null) n++;
            return n;
        }
    }

    /// <summary>Bytes of the textures held (four a pixel).</summary>
    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var t in _textures.Values)
                if (t is { } x) n += 4L * x.Width * x.Height;
            return n;
        }
    }

    /// <summary>The texture for drawing <paramref name="sprite"/> <paramref name="pixelWidth"/> pixels wide, or null when it has no picture.</summary>
    public Texture2D? Get(Sprite sprite, float pixelWidth)
    {
        var vector = SpriteLibrary.IsVector(sprite);
        var step = vector ? (int)MathF.Ceiling(MathF.Log2(Math.Max(pixelWidth, 1f)) * StepsPerOctave) : 0;
        if (_textures.TryGetValue((sprite, step), out var cached)) return cached;
        var texture = Rasterise(sprite, vector, MathF.Pow(2f, step / StepsPerOctave));
        _textures[(sprite, step)] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) RL.UnloadTexture(t);
        _textures.Clear();
    }

    private Texture2D? Rasterise(Sprite sprite, bool vector, float pixelWidth)
    {
        var native = _sprites.SizeOf(sprite);
        if (native is null) return null;
        var scale = vector ? pixelWidth / native.Value.Width : 1f;
        return _sprites.Pixels(sprite, scale) is { } pixels ? Upload(pixels) : null;
    }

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
            // Repeating textures bleed the opposite edge's row into a filtered edge: a stray line along a picture's side.
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
