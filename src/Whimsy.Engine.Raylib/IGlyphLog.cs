using Raylib_cs;
using Whimsy.Engine.Drawing;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// Hears what the window draws, in window pixels and in draw order, as it is drawn: every filled
/// rectangle and picture, every text with the box it was given and the ink rectangle of each glyph
/// where the lines were broken and placed, the clip in force for each, and the views the scene marked.
/// The window calls it only when a tool has given it one (a check of what players see); a player's
/// window has none and pays nothing.
/// </summary>
public interface IGlyphLog
{
    /// <summary>A frame starts: the window's size and the views of its draw list, as command ranges and window rectangles.</summary>
    void BeginFrame(int width, int height, IReadOnlyList<DrawnView> views);

    /// <summary>Command <paramref name="command"/> filled <paramref name="rect"/> (a rectangle, or a picture when <paramref name="sprite"/> is set) inside <paramref name="clip"/>.</summary>
    void Shape(int command, Rectangle rect, Rectangle clip, Whimsy.Engine.Drawing.Color tint, Sprite? sprite);

    /// <summary>Command <paramref name="command"/> blurred what lies under <paramref name="rect"/> inside <paramref name="clip"/>.</summary>
    void Blur(int command, Rectangle rect, Rectangle clip);

    /// <summary>Command <paramref name="command"/> starts drawing <paramref name="text"/> in <paramref name="box"/> inside <paramref name="clip"/>; its glyphs follow.</summary>
    void Text(int command, string text, Rectangle box, Rectangle clip, Whimsy.Engine.Drawing.Color color, float pixelSize);

    /// <summary>The ink rectangle of one glyph of the latest text, as drawn.</summary>
    void Glyph(int codepoint, Rectangle ink);
}

/// <summary>A view of the draw list (commands <see cref="Start"/> to <see cref="End"/>, end excluded) and its rectangle in window pixels.</summary>
public readonly record struct DrawnView(int Start, int End, Rectangle Rect);
