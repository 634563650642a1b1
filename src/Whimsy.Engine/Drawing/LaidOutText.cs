using System.Collections.Immutable;

namespace Whimsy.Engine.Drawing;

/// <summary>One line of a laid-out text: where it lies in the text, its characters and how wide the font sets them.</summary>
/// <param name="Start">Index of the line's first character in the text.</param>
/// <param name="Length">How many characters of the text the line has (trailing spaces left out).</param>
/// <param name="Text">The line's characters.</param>
/// <param name="Width">Its width at the layout's font size, in canvas units.</param>
public readonly record struct TextLine(int Start, int Length, string Text, float Width);

/// <summary>
/// A text broken into lines for a box width and a font size, as the window draws it and as best fit
/// and the content checks measure it. It never changes once made.
/// </summary>
public sealed class LaidOutText
{
    private readonly float _narrowestBox;
    private readonly float _widestBox;

    internal LaidOutText(string text, float fontSize, bool wrap, ImmutableArray<TextLine> lines, bool quotesNarrow, float narrowestBox, float widestBox)
    {
        Text = text;
        FontSize = fontSize;
        Wrap = wrap;
        Lines = lines;
        QuotesNarrow = quotesNarrow;
        _narrowestBox = narrowestBox;
        _widestBox = widestBox;
        foreach (var line in lines) Widest = MathF.Max(Widest, line.Width);
    }

    /// <summary>The text laid out.</summary>
    public string Text { get; }

    /// <summary>The font size it is laid out at.</summary>
    public float FontSize { get; }

    /// <summary>Whether long lines wrap at the box's width; without it, lines break only at line breaks.</summary>
    public bool Wrap { get; }

    /// <summary>The lines, top to bottom.</summary>
    public ImmutableArray<TextLine> Lines { get; }

    /// <summary>The width of the widest line.</summary>
    public float Widest { get; }

    /// <summary>Whether curly quotes are set narrow (<see cref="TextLayout.SetsQuotesNarrow"/>): the line widths count them so.</summary>
    public bool QuotesNarrow { get; }

    /// <summary>Whether a box <paramref name="width"/> wide breaks the text into these same lines.</summary>
    public bool Covers(float width) => !Wrap || (width >= _narrowestBox && width < _widestBox);
}
