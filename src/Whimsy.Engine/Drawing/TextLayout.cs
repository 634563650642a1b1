using System.Globalization;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Breaks text into lines that fit a width, by the rules of each script. Explicit line breaks are
/// kept; Latin words break at spaces. Chinese may break between any two characters, Japanese
/// prefers the ends of phrases (after punctuation, after a particle, where kana meets kanji) and
/// keeps a word's kanji with its kana where it can. In both, no line starts with a closing mark or
/// a small kana and no line ends with an opening mark; a last line of one character takes one more.
/// </summary>
public static class TextLayout
{
    private enum Break { None, Allowed, Preferred }

    private const string NoLineStart = "、。，．・：；？！ー―…‥）」』】〕〉》］｝〙〗”’々ゝゞ〜ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶ)]}.,!?:;%";
    private const string NoLineEnd = "（「『【〔〈《［｛〘〖“‘([{";
    private const string Particles = "をはがにでへもとの";

    /// <summary>
    /// The lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/>, measuring each
    /// code point with <paramref name="advance"/>. Where no break is allowed within the width, the line
    /// breaks at the last character that fits; a single character wider than the line gets a line of its own.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<int, float> advance)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advance);
        var buffers = new Buffers();
        Layout(text, maxWidth, advance, buffers);
        var lines = new List<string>(buffers.Lines.Count);
        foreach (var (start, length) in buffers.Lines) lines.Add(text.Substring(start, length));
        return lines;
    }

    /// <summary>Working memory of a layout, kept by its owner so laying text out again allocates nothing.</summary>
    internal sealed class Buffers
    {
        /// <summary>The lines of the last layout: where each starts in the text and how many characters it has.</summary>
        public readonly List<(int Start, int Length)> Lines = new();

        internal readonly List<int> Starts = new();
        internal int[] ElementStarts = new int[64];
        internal int[] Codepoints = new int[64];
        internal float[] Widths = new float[64];

        internal void Reserve(int count)
        {
            if (ElementStarts.Length >= count) return;
            var size = Math.Max(count, ElementStarts.Length * 2);
            Array.Resize(ref ElementStarts, size);
            Array.Resize(ref Codepoints, size);
            Array.Resize(ref Widths, size);
        }
    }

    /// <summary>Lays <paramref name="text"/> out as <see cref="Wrap"/> does, leaving the lines as ranges in <paramref name="buffers"/>.</summary>
    internal static void Layout(string text, float maxWidth, Func<int, float> advance, Buffers buffers)
    {
        buffers.Lines.Clear();
        var from = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', from);
            var end = newline < 0 ? text.Length : newline;
            // A "\r\n" ends a paragraph as "\n" does.
            var length = end - from;
            if (newline >= 0 && length > 0 && text[end - 1] == '\r') length--;
            BreakParagraph(text, from, length, maxWidth, advance, buffers);
            if (newline < 0) return;
            from = newline + 1;
        }
    }

    private static void BreakParagraph(string text, int offset, int length, float maxWidth, Func<int, float> advance, Buffers b)
    {
        var paragraph = text.AsSpan(offset, length);
        var count = 0;
        for (var at = 0; at < paragraph.Length; count++)
        {
            var size = StringInfo.GetNextTextElementLength(paragraph[at..]);
            b.Reserve(count + 1);
            b.ElementStarts[count] = at;
            b.Codepoints[count] = FirstCodepoint(paragraph[at..]);
            at += size;
        }
        if (count == 0)
        {
            b.Lines.Add((offset, 0));
            return;
        }
        var codepoints = b.Codepoints;
        var widths = b.Widths;
        var japanese = false;
        for (var i = 0; i < count; i++)
        {
            widths[i] = advance(codepoints[i]);
            japanese |= IsKana(codepoints[i]);
        }

        // starts[k] is the index of the first element of line k
        var starts = b.Starts;
        starts.Clear();
        starts.Add(0);
        var start = 0;
        var width = 0f;
        for (var i = 0; i < count; i++)
        {
            if (codepoints[i] == ' ' || width + widths[i] <= maxWidth || i == start)
            {
                width += widths[i];
                continue;
            }
            var at = BestBreak(codepoints, start, i, japanese);
            while (at < count && codepoints[at] == ' ') at++;
            starts.Add(at);
            start = at;
            width = 0f;
            for (var k = at; k <= i; k++) width += widths[k];
        }

        // A last line of one character takes the one before it, where the rules allow.
        if (starts.Count >= 2 && count - starts[^1] == 1 && IsBreakAnywhere(codepoints[count - 1])
            && starts[^1] - starts[^2] > 2 && BreakBetween(codepoints, starts[^1] - 2, japanese) != Break.None)
            starts[^1]--;

        for (var k = 0; k < starts.Count; k++)
        {
            var first = starts[k] < count ? b.ElementStarts[starts[k]] : paragraph.Length;
            var last = k + 1 < starts.Count && starts[k + 1] < count ? b.ElementStarts[starts[k + 1]] : paragraph.Length;
            var line = paragraph[first..Math.Max(first, last)].TrimEnd(' ');
            b.Lines.Add((offset + first, line.Length));
        }
    }

    // The code point an element starts with; a broken surrogate pair is refused as the framework refuses it.
    private static int FirstCodepoint(ReadOnlySpan<char> s)
    {
        if (char.IsHighSurrogate(s[0]) && s.Length > 1 && char.IsLowSurrogate(s[1])) return char.ConvertToUtf32(s[0], s[1]);
        if (char.IsSurrogate(s[0])) throw new ArgumentException("The text holds a broken surrogate pair.");
        return s[0];
    }

    // The break for a line that runs from start and overflows at overflow: the last preferred
    // break, else the last allowed one, else just before the character that does not fit.
    private static int BestBreak(int[] cp, int start, int overflow, bool japanese)
    {
        var allowed = -1;
        for (var at = overflow; at > start; at--)
        {
            var kind = BreakBetween(cp, at - 1, japanese);
            if (kind == Break.Preferred) return at;
            if (kind == Break.Allowed && allowed < 0) allowed = at;
        }
        return allowed > 0 ? allowed : overflow;
    }

    // Whether a line may break between cp[i] and cp[i + 1].
    private static Break BreakBetween(int[] cp, int i, bool japanese)
    {
        var prev = cp[i];
        var next = cp[i + 1];
        if (next == ' ') return Break.None;
        if (prev == ' ') return Break.Preferred;
        if (Contains(NoLineStart, next) || Contains(NoLineEnd, prev)) return Break.None;
        var prevWide = IsBreakAnywhere(prev);
        var nextWide = IsBreakAnywhere(next);
        if (!prevWide && !nextWide) return Break.None;
        if (prevWide != nextWide) return Break.Preferred;
        if (!japanese) return Break.Preferred;
        if (Contains("、。！？」』）", prev)) return Break.Preferred;
        if (IsHiragana(prev) && !IsHiragana(next)) return Break.Preferred;
        if (IsHiragana(prev) && Contains(Particles, prev) && i > 0 && !IsHiragana(cp[i - 1])) return Break.Preferred;
        return Break.Allowed;
    }

    /// <summary>Whether <paramref name="codepoint"/> is a curly quote (‘ ’ “ ”).</summary>
    public static bool IsCurlyQuote(int codepoint) => codepoint is 0x2018 or 0x2019 or 0x201C or 0x201D;

    /// <summary>
    /// Whether curly quotes in <paramref name="text"/> are set narrow: the font sets them full width,
    /// as Chinese type does, which leaves gaps in a text of Latin letters only.
    /// </summary>
    public static bool SetsQuotesNarrow(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
            if (IsBreakAnywhere(c)) return false;
        return true;
    }

    /// <summary>A font-free guess of a code point's advance as a fraction of the font size: full width for CJK, a little over half otherwise.</summary>
    public static float EstimateAdvance(int codepoint) => IsBreakAnywhere(codepoint) ? 1f : 0.55f;

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp, StringComparison.Ordinal);

    private static bool IsHiragana(int cp) => cp is >= 0x3041 and <= 0x309F;

    private static bool IsKana(int cp) => cp is >= 0x3041 and <= 0x30FF;

    private static bool IsBreakAnywhere(int cp)
        => cp is >= 0x3000 and <= 0x9FFF // CJK punctuation, kana, unified ideographs
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;
}
