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

    /// <summary>Fill colour, or tint of the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A second colour multiplied in at draw time; controls such as buttons set it to show their state.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the image takes pointer hits.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <inheritdoc />
    public void Draw(IDrawSink sink)
    {
        var color = Color.Multiply(Tint);
        if (color.A == 0) return;
        if (Sprite is null) sink.FillRect(SceneObject.Rect, color);
        else sink.DrawSprite(Sprite, SceneObject.Rect, color);
    }

    /// <inheritdoc />
    public bool IsHit(Vector2 canvasPoint) => RaycastTarget && SceneObject.Rect.Contains(canvasPoint);
}
