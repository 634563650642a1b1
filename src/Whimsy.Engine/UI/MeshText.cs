using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// A world-space label: text centred on its object's position, sized in world units, taking no
/// pointer hits. Levels use it for numbers and words painted into the scene.
/// </summary>
public sealed class MeshText : Component, IDrawable
{
    /// <summary>The text shown.</summary>
    public string Content { get; set; } = string.Empty;

    /// <summary>Character height in world units (1 world unit = 100 canvas units).</summary>
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.Black;

    /// <summary>How the text sits around the object's position.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <inheritdoc />
    public void Draw(IDrawSink sink, float alpha)
    {
        var color = Color.WithAlphaScaled(alpha);
        if (Content.Length == 0 || color.A == 0) return;
        var size = CharacterSize * SceneObject.CanvasUnitsPerWorldUnit * SceneObject.LossyScale.Y;
        var lines = Content.Split('\n');
        var box = new System.Numerics.Vector2(lines.Max(l => l.Length) * size + size, lines.Length * size * Text.LineSpacing);
        sink.DrawText(Content, Rect.FromCenter(SceneObject.Position, box), size, color, Alignment, wrap: false);
    }
}
