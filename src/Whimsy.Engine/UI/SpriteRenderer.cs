using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// A world-space sprite at its object's position: a picture of 100 pixels spans one world unit,
/// scaled by the object's scale, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    /// <summary>The sprite drawn.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint; its alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material; null draws normally.</summary>
    public Material? Material { get; set; }

    /// <summary>The sprite's alpha (0–1).</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f) };
    }

    /// <summary>The area the sprite covers on the canvas, or an empty rectangle when it has no readable picture.</summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite is null || Engine.Sprites.SizeOf(Sprite) is not { } size) return Rect.FromCenter(SceneObject.Position, Vector2.Zero);
            return Rect.FromCenter(SceneObject.Position, new Vector2(size.Width, size.Height) * SceneObject.LossyScale);
        }
    }

    /// <inheritdoc />
    public void Draw(IDrawSink sink, float alpha)
    {
        var color = Color.WithAlphaScaled(alpha);
        if (Sprite is null || color.A == 0) return;
        var bounds = Bounds;
        // An unreadable picture still shows where it should be, as the placeholder.
        if (bounds.Width == 0) bounds = Rect.FromCenter(SceneObject.Position, new Vector2(100, 100) * SceneObject.LossyScale);
        sink.DrawSprite(Sprite, bounds, color, Material);
    }
}
