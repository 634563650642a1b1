using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>A text laid out in its object's rectangle.</summary>
public sealed class Text : Component, IDrawable, IHitTarget
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    /// <summary>The text shown.</summary>
    public string Content { get; set; } = string.Empty;

    /// <summary>Font size in canvas units (the largest size when <see cref="BestFit"/> is on).</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Text colour; its alpha fades the text.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size best fit may use.</summary>
    public float MinFontSize { get; set; } = 12f;

    /// <summary>Whether the text takes pointer hits (they bubble to the object's ancestors).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The text's alpha (0–1).</summary>
    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f) };
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller where best fit needs it.</summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!BestFit || Content.Length == 0) return FontSize;
            var rect = SceneObject.Rect;
            // Each size tried is a layout the engine keeps, so fitting again in the next frame lays nothing out.
            for (var size = FontSize; size > MinFontSize; size -= 1f)
                if (Fits(size, rect.Width, rect.Height)) return size;
            return MinFontSize;
        }
    }

    /// <summary>Whether the text, laid out as the window lays it out, fits a box of the given size at <paramref name="size"/>.</summary>
    public bool Fits(float size, float width, float height)
    {
        var layout = Engine.TextLayouts.Get(Content, width, size, Wrap);
        return Height(layout.Lines.Length, size) <= height + 0.5f && layout.Widest <= width + 0.5f;
    }

    /// <summary>The height <paramref name="lines"/> lines take at <paramref name="size"/>: the last one needs no spacing below it.</summary>
    public static float Height(int lines, float size) => lines <= 0 ? 0f : (lines - 1) * size * LineSpacing + size;

    /// <inheritdoc />
    public void Draw(IDrawSink sink, float alpha)
    {
        var color = Color.WithAlphaScaled(alpha);
        if (Content.Length == 0 || color.A == 0) return;
        sink.DrawText(Content, SceneObject.Rect, EffectiveFontSize, color, Alignment, Wrap);
    }

    /// <inheritdoc />
    public bool IsHit(Vector2 canvasPoint) => RaycastTarget && SceneObject.Rect.Contains(canvasPoint);
}
