namespace Whimsy.Engine.Drawing;

/// <summary>Decoded pixels of a sprite: rows top to bottom, 8-bit RGBA, not premultiplied.</summary>
public sealed class SpriteImage
{
    internal SpriteImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, four bytes each.</summary>
    public byte[] Rgba { get; }

    /// <summary>Alpha (0–1) at a point given as fractions of the width and height, (0, 0) being the lower-left corner.</summary>
    public float AlphaAt(float u, float v)
    {
        var x = Math.Clamp((int)(u * Width), 0, Width - 1);
        var y = Math.Clamp((int)((1f - v) * Height), 0, Height - 1);
        return Rgba[(y * Width + x) * 4 + 3] / 255f;
    }
}
