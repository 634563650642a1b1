using Raylib_cs;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Raylib;
using EColor = Whimsy.Engine.Drawing.Color;

namespace Whimsy.Desktop;

/// <summary>
/// What the window drew in its last frame, as it drew it (window pixels, in draw order): each
/// shape and picture, each blur, each text with its box and the ink of every glyph where the lines
/// were broken and placed, the clip in force for each, and the views the scene marked.
/// </summary>
public sealed class DrawnFrame : IGlyphLog
{
    /// <summary>One thing drawn: a shape (a picture when <see cref="Sprite"/> is set), a blur, or a text and its glyphs.</summary>
    public sealed record Drawn(int Command, DrawnKind Kind, Rectangle Rect, Rectangle Clip, EColor Color, Sprite? Sprite = null, string? Text = null, float PixelSize = 0f)
    {
        /// <summary>A text's glyphs: code point and ink rectangle.</summary>
        public List<(int Codepoint, Rectangle Ink)> Glyphs { get; } = new();
    }

    /// <summary>Kinds of things drawn.</summary>
    public enum DrawnKind
    {
        /// <summary>A filled rectangle or a picture.</summary>
        Shape,
        /// <summary>A blurred region.</summary>
        Blur,
        /// <summary>A text.</summary>
        Text,
    }

    private readonly List<Drawn> _items = new();
    private readonly List<DrawnView> _views = new();
    private Drawn? _text;

    /// <summary>The frame's size in pixels.</summary>
    public (int Width, int Height) Size { get; private set; }

    /// <summary>Everything drawn, in draw order.</summary>
    public IReadOnlyList<Drawn> Items => _items;

    /// <summary>The views of the frame: the commands each one's content drew, and its rectangle.</summary>
    public IReadOnlyList<DrawnView> Views => _views;

    /// <summary>How many frames were heard.</summary>
    public int Frames { get; private set; }

    /// <inheritdoc />
    public void BeginFrame(int width, int height, IReadOnlyList<DrawnView> views)
    {
        ArgumentNullException.ThrowIfNull(views);
        Size = (width, height);
        _items.Clear();
        _views.Clear();
        _views.AddRange(views);
        _text = null;
        Frames++;
    }

    /// <inheritdoc />
    public void Shape(int command, Rectangle rect, Rectangle clip, EColor tint, Sprite? sprite)
        => _items.Add(new Drawn(command, DrawnKind.Shape, rect, clip, tint, sprite));

    /// <inheritdoc />
    public void Blur(int command, Rectangle rect, Rectangle clip) => _items.Add(new Drawn(command, DrawnKind.Blur, rect, clip, EColor.White));

    /// <inheritdoc />
    public void Text(int command, string text, Rectangle box, Rectangle clip, EColor color, float pixelSize)
    {
        _text = new Drawn(command, DrawnKind.Text, box, clip, color, Text: text, PixelSize: pixelSize);
        _items.Add(_text);
    }

    /// <inheritdoc />
    public void Glyph(int codepoint, Rectangle ink) => _text?.Glyphs.Add((codepoint, ink));
}
