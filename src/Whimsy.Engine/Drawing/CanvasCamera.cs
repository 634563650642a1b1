using System.Numerics;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Maps window pixels to the design canvas and back. The whole design area (720 × 1280 units) is
/// always visible, as large as the window allows: a window wider than the design shows more canvas
/// at the sides, a narrower one (a tall phone shape) shows more above and below, so nothing the
/// player must see or click is ever cut off.
/// Canvas origin is the window centre, y up; pixels have their origin at the top left, y down.
/// </summary>
public sealed class CanvasCamera
{
    /// <summary>Design canvas width in canvas units.</summary>
    public const float DesignWidth = 720f;

    /// <summary>Design canvas height in canvas units.</summary>
    public const float DesignHeight = 1280f;

    /// <summary>A camera for a window of the design size.</summary>
    public CanvasCamera() => Resize((int)DesignWidth, (int)DesignHeight);

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Canvas width visible in the window.</summary>
    public float VisibleWidth => ScreenWidth / Scale;

    /// <summary>Canvas height visible in the window.</summary>
    public float VisibleHeight => ScreenHeight / Scale;

    /// <summary>Sets the window size in pixels.</summary>
    public void Resize(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = Math.Min(ScreenHeight / DesignHeight, ScreenWidth / DesignWidth);
    }

    /// <summary>The canvas point under a window pixel.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel)
        => new((pixel.X - ScreenWidth / 2f) / Scale, (ScreenHeight / 2f - pixel.Y) / Scale);

    /// <summary>The window pixel of a canvas point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
        => new(ScreenWidth / 2f + canvas.X * Scale, ScreenHeight / 2f - canvas.Y * Scale);

    /// <summary>The world point (canvas ÷ 100) under a window pixel.</summary>
    public Vector2 ScreenToWorld(Vector2 pixel) => ScreenToCanvas(pixel) / Scene.SceneObject.CanvasUnitsPerWorldUnit;
}
