using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>A rectangle filled with a colour, or a sprite tinted by that colour, over its object's rectangle.</summary>
public sealed class Image : Component, IDrawable, IHitTarget
{
    /// <summary>The sprite drawn; null fills the rectangle with <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Fill colour, or tint of the sprite; its alpha fades the image.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A second colour multiplied in at draw time; controls such as buttons set it to show their state.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The material; null draws normally.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the image takes pointer hits.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Pointer hits on sprite pixels whose alpha is below this (0–1) pass through; 0 takes every hit in the rectangle.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Rounds the corners of a plain-colour image by this radius, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The image's alpha (0–1), as fades change it.</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f) };
    }

    /// <inheritdoc />
    public void Draw(IDrawSink sink, float alpha)
    {
        var color = Color.Multiply(Tint).WithAlphaScaled(alpha);
        if (color.A == 0) return;
        if (Sprite is null) sink.FillRect(SceneObject.Rect, color, Material, CornerRadius);
        else sink.DrawSprite(Sprite, SceneObject.Rect, color, Material);
    }

    /// <inheritdoc />
    public bool IsHit(Vector2 canvasPoint)
    {
        if (!RaycastTarget) return false;
        var rect = SceneObject.Rect;
        if (!rect.Contains(canvasPoint)) return false;
        if (AlphaHitTestMinimumThreshold <= 0f || Sprite is null) return true;
        var pixels = Engine.Sprites.Pixels(Sprite);
        if (pixels is null) return true;
        var u = rect.Width > 0 ? (canvasPoint.X - rect.XMin) / rect.Width : 0f;
        var v = rect.Height > 0 ? (canvasPoint.Y - rect.YMin) / rect.Height : 0f;
        return pixels.AlphaAt(u, v) >= AlphaHitTestMinimumThreshold;
    }
}
