using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Drawing;

/// <summary>Kinds of recorded draw commands.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled rectangle.</summary>
    Rect,
    /// <summary>A sprite.</summary>
    Sprite,
    /// <summary>A text.</summary>
    Text,
    /// <summary>Start of a clip.</summary>
    PushClip,
    /// <summary>End of a clip.</summary>
    PopClip,
    /// <summary>A blurred region.</summary>
    Blur,
}

/// <summary>One recorded draw command.</summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, Rect Rect, Color Color)
{
    /// <summary>The sprite of a sprite command.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>The material of a rectangle or sprite command.</summary>
    public Material? Material { get; init; }

    /// <summary>Corner radius of a rectangle command, in canvas units (0: square corners).</summary>
    public float CornerRadius { get; init; }

    /// <summary>The text of a text command.</summary>
    public string? Text { get; init; }

    /// <summary>Whether a text command shows personal data typed by the player.</summary>
    public bool Sensitive { get; init; }

    /// <summary>Font size of a text command, in canvas units.</summary>
    public float FontSize { get; init; }

    /// <summary>Alignment of a text command.</summary>
    public TextAlignment Alignment { get; init; }

    /// <summary>Whether a text command wraps.</summary>
    public bool Wrap { get; init; }

    /// <summary>Parameters of a blur command.</summary>
    public BlurSettings BlurSettings { get; init; }
}
