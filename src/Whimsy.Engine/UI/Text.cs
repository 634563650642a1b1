using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>A text laid out in its object's rectangle.</summary>
public sealed class Text : Component, IDrawable, IHitTarget
{
    /// <summary>The text shown.</summary>
    public string Content { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Whether the text takes pointer hits (they bubble to the object's ancestors).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <inheritdoc />
    public void Draw(IDrawSink sink)
    {
        if (Content.Length == 0 || Color.A == 0) return;
        sink.DrawText(Content, SceneObject.Rect, FontSize, Color, Alignment, Wrap);
    }

    /// <inheritdoc />
    public bool IsHit(Vector2 canvasPoint) => RaycastTarget && SceneObject.Rect.Contains(canvasPoint);
}
