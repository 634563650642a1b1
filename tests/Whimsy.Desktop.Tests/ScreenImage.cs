using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Testing;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Desktop.Tests;

/// <summary>A screenshot, read into memory, with helpers to look at the parts of a scene.</summary>
public sealed class ScreenImage
{
    private readonly Raylib_cs.Color[] _pixels;

    private ScreenImage(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static ScreenImage Load(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[y * image.Width + x] = RL.GetImageColor(image, x, y);
            return new ScreenImage(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public Raylib_cs.Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The window-pixel rectangle of <paramref name="path"/> in <paramref name="template"/> at this image's size.</summary>
    public (int X0, int Y0, int X1, int Y1) PixelsOf(ObjectTemplate template, string path) => PixelsOf(template, path, Width, Height);

    /// <summary>The window-pixel rectangle of <paramref name="path"/> in <paramref name="template"/> in a window of the given size.</summary>
    public static (int X0, int Y0, int X1, int Y1) PixelsOf(ObjectTemplate template, string path, int width, int height)
    {
        using var h = new EngineHarness();
        h.Engine.Instantiate(template);
        var camera = new CanvasCamera();
        camera.Resize(width, height);
        Rect rect = h.Find(path).Rect;
        var a = camera.CanvasToScreen(new Vector2(rect.XMin, rect.YMax));
        var b = camera.CanvasToScreen(new Vector2(rect.XMax, rect.YMin));
        return ((int)a.X, (int)a.Y, (int)b.X, (int)b.Y);
    }

    public IEnumerable<Raylib_cs.Color> Region((int X0, int Y0, int X1, int Y1) r)
    {
        for (var y = Math.Max(0, r.Y0); y < Math.Min(Height, r.Y1); y++)
            for (var x = Math.Max(0, r.X0); x < Math.Min(Width, r.X1); x++)
                yield return this[x, y];
    }

    /// <summary>The largest colour step between horizontal neighbours inside the region, away from its edges.</summary>
    public int SharpestEdge((int X0, int Y0, int X1, int Y1) r)
    {
        var max = 0;
        for (var y = r.Y0 + 8; y < r.Y1 - 8; y += 4)
            for (var x = r.X0 + 8; x < r.X1 - 9; x++)
                max = Math.Max(max, Distance(this[x, y], this[x + 1, y]));
        return max;
    }

    public static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>Whether <paramref name="c"/> is within <paramref name="tolerance"/> (summed over the channels) of the colour <paramref name="hex"/>.</summary>
    public static bool Near(Raylib_cs.Color c, string hex, int tolerance = 40)
    {
        var want = Color.FromHex(hex);
        return Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < tolerance;
    }

    public static int Saturation(Raylib_cs.Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
}
