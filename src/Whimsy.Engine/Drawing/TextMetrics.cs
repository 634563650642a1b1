using SkiaSharp;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// How wide the game's font sets each character, read from the font file the window draws with,
/// so that text is fitted and checked headless exactly as it will be laid out on screen (the layouts
/// themselves are made and kept by <see cref="TextLayoutCache"/>). Without a font file it falls back
/// to a guess (full width for CJK, a little over half otherwise).
/// </summary>
public sealed class TextMetrics : IDisposable
{
    /// <summary>The font every text is drawn in, under the content folder.</summary>
    public const string FontPath = "fonts/WenQuanYiMicroHei.ttf";

    /// <summary>Extra space each side of a curly quote set narrow, as a fraction of the font size.</summary>
    public const float QuoteSpace = 0.05f;

    // Skia measures at this size; advances are kept as fractions of it.
    private const float Size = 100f;

    private readonly SKFont? _font;
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, float> _inks = new();

    private readonly Task<PhraseBreaks?> _phrases;

    private TextMetrics(SKFont? font, Task<PhraseBreaks?> phrases)
    {
        _font = font;
        _phrases = phrases;
    }

    /// <summary>Metrics of the font in <paramref name="contentRoot"/>, or the guess when it has none.</summary>
    public static TextMetrics For(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FontPath);
        // The phrase models take a while to read: they load on a worker while the caller goes on, and the
        // first line broken by them waits for what is left.
        var phrases = Task.Run(() => PhraseBreaks.For(contentRoot));
        if (!File.Exists(path) || SKTypeface.FromFile(path) is not { } typeface) return new TextMetrics(null, phrases);
        return new TextMetrics(new SKFont(typeface, Size) { Subpixel = true, Hinting = SKFontHinting.None }, phrases);
    }

    /// <summary>The phrase models Chinese and Japanese lines break by, when the content folder has them.</summary>
    public PhraseBreaks? Phrases => _phrases.GetAwaiter().GetResult();

    /// <summary>Whether the advances come from the real font.</summary>
    public bool IsReal => _font is not null;

    /// <summary>
    /// The advance of <paramref name="codepoint"/> as a fraction of the font size. With
    /// <paramref name="narrowQuotes"/> (a text without Chinese or Japanese), curly quotes take the
    /// width of their ink and a little space, as the window draws them.
    /// </summary>
    public float Advance(int codepoint, bool narrowQuotes = false)
    {
        if (_font is null) return TextLayout.EstimateAdvance(codepoint);
        if (narrowQuotes && TextLayout.IsCurlyQuote(codepoint)) return Ink(codepoint) + 2f * QuoteSpace;
        if (_advances.TryGetValue(codepoint, out var advance)) return advance;
        var glyph = _font.GetGlyph(codepoint);
        advance = glyph == 0 && codepoint > 0x7F ? TextLayout.EstimateAdvance(codepoint) : _font.GetGlyphWidths([glyph])[0] / Size;
        _advances[codepoint] = advance;
        return advance;
    }

    /// <summary>The width of one line at <paramref name="fontSize"/>.</summary>
    public float LineWidth(string line, float fontSize, bool narrowQuotes) => LineWidth(line.AsSpan(), fontSize, narrowQuotes);

    /// <summary>The width of one line at <paramref name="fontSize"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool narrowQuotes)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes()) width += Advance(rune.Value, narrowQuotes);
        return width * fontSize;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _font?.Typeface.Dispose();
        _font?.Dispose();
    }

    private float Ink(int codepoint)
    {
        if (_inks.TryGetValue(codepoint, out var ink)) return ink;
        var glyph = _font!.GetGlyph(codepoint);
        _font.GetGlyphWidths([glyph], out var bounds);
        ink = bounds.Length > 0 ? bounds[0].Width / Size : 0.3f;
        _inks[codepoint] = ink;
        return ink;
    }
}
