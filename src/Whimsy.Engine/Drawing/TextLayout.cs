using System.Buffers;
using System.Globalization;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Breaks text into lines that fit a width, by the rules of each script. Explicit line breaks are
/// kept; Latin words break at spaces. Chinese and Japanese break between phrases where phrase models
/// are given (<see cref="PhraseBreaks"/>), inside a phrase only when it is longer than the line;
/// without them Chinese may break between any two characters and Japanese prefers the ends of
/// phrases it can tell (after punctuation, after a particle, where kana meets kanji). In both, no
/// line starts with a closing mark or a small kana and no line ends with an opening mark, and a last
/// line of one or two characters takes the phrase before it where that fits.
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
    public static List<string> Wrap(string text, float maxWidth, Func<int, float> advance, PhraseBreaks? phrases = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advance);
        using var buffers = new Buffers();
        Layout(text, maxWidth, advance, buffers, phrases);
        var lines = new List<string>(buffers.Lines.Count);
        foreach (var (start, length) in buffers.Lines) lines.Add(text.Substring(start, length));
        return lines;
    }

    /// <summary>Working memory of a layout, kept by its owner so laying text out again allocates nothing.</summary>
    internal sealed class Buffers : IDisposable
    {
        /// <summary>The lines of the last layout: where each starts in the text and how many characters it has.</summary>
        public readonly List<(int Start, int Length)> Lines = new();

        /// <summary>
        /// The box widths the last layout is the answer for: from <see cref="NarrowestBox"/> up to but not
        /// including <see cref="WidestBox"/>, every width breaks the text into the same lines.
        /// </summary>
        public float NarrowestBox, WidestBox;

        internal readonly List<int> Starts = new();
        internal int[] ElementStarts = ArrayPool<int>.Shared.Rent(64);
        internal int[] Codepoints = ArrayPool<int>.Shared.Rent(64);
        internal float[] Widths = ArrayPool<float>.Shared.Rent(64);
        internal bool[] PhraseStarts = ArrayPool<bool>.Shared.Rent(64);

        // Grows as a list does: a larger array takes over what the smaller one holds.
        internal void Reserve(int count)
        {
            if (ElementStarts.Length >= count) return;
            var size = Math.Max(count, ElementStarts.Length * 2);
            Grow(ref ElementStarts, size);
            Grow(ref Codepoints, size);
            Grow(ref Widths, size);
            Grow(ref PhraseStarts, size);
        }

        /// <summary>Gives the arrays back to the pool; the buffers are not used again.</summary>
        public void Dispose()
        {
            ArrayPool<int>.Shared.Return(ElementStarts);
            ArrayPool<int>.Shared.Return(Codepoints);
            ArrayPool<float>.Shared.Return(Widths);
            ArrayPool<bool>.Shared.Return(PhraseStarts);
            ElementStarts = Codepoints = [];
            Widths = [];
            PhraseStarts = [];
        }

        private static void Grow<T>(ref T[] array, int size)
        {
            var larger = ArrayPool<T>.Shared.Rent(size);
            array.AsSpan().CopyTo(larger);
            ArrayPool<T>.Shared.Return(array);
            array = larger;
        }
    }

    /// <summary>Lays <paramref name="text"/> out as <see cref="Wrap"/> does, leaving the lines as ranges in <paramref name="buffers"/>.</summary>
    internal static void Layout(string text, float maxWidth, Func<int, float> advance, Buffers buffers, PhraseBreaks? phrases = null)
    {
        buffers.Lines.Clear();
        buffers.NarrowestBox = float.NegativeInfinity;
        buffers.WidestBox = float.PositiveInfinity;
        var from = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', from);
            var end = newline < 0 ? text.Length : newline;
            // A "\r\n" ends a paragraph as "\n" does.
            var length = end - from;
            if (newline >= 0 && length > 0 && text[end - 1] == '\r') length--;
            BreakParagraph(text, from, length, maxWidth, advance, buffers, phrases);
            if (newline < 0) return;
            from = newline + 1;
        }
    }

    private static void BreakParagraph(string text, int offset, int length, float maxWidth, Func<int, float> advance, Buffers b, PhraseBreaks? phrases)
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
        var wide = false;
        for (var i = 0; i < count; i++)
        {
            widths[i] = advance(codepoints[i]);
            japanese |= IsKana(codepoints[i]);
            wide |= IsBreakAnywhere(codepoints[i]);
        }
        // Where a phrase model reads the paragraph, two wide characters break only between its phrases.
        var model = wide ? phrases?.For(japanese) : null;
        var phrase = model is null ? null : b.PhraseStarts;
        if (phrase is not null)
            for (var i = 1; i < count; i++) phrase[i] = model!.StartsPhrase(paragraph, b.ElementStarts[i]);

        // starts[k] is the index of the first element of line k
        var starts = b.Starts;
        starts.Clear();
        starts.Add(0);
        var start = 0;
        var width = 0f;
        for (var i = 0; i < count; i++)
        {
            if (codepoints[i] == ' ' || i == start)
            {
                width += widths[i];
                continue;
            }
            // Each comparison with the width narrows the widths that would break the text the same way.
            var reach = width + widths[i];
            if (reach <= maxWidth)
            {
                b.NarrowestBox = MathF.Max(b.NarrowestBox, reach);
                width = reach;
                continue;
            }
            b.WidestBox = MathF.Min(b.WidestBox, reach);
            var at = BestBreak(codepoints, start, i, japanese, phrase);
            while (at < count && codepoints[at] == ' ') at++;
            starts.Add(at);
            start = at;
            width = 0f;
            for (var k = at; k <= i; k++) width += widths[k];
        }

        TakeInShortLastLine(b, count, maxWidth, japanese, phrase);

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

    // A Chinese or Japanese last line of one or two characters ("立。", "吧！") starts earlier, at the
    // last break of the line before it that gives it three characters or more, leaves that line two or
    // more and makes the last line fit: a phrase boundary where a model reads the text, else (a phrase
    // longer than the line) the last break inside the phrase. Where none does, a last line of one
    // character takes one more. A line that ended at a space stays.
    private static void TakeInShortLastLine(Buffers b, int count, float maxWidth, bool japanese, bool[]? phrase)
    {
        var starts = b.Starts;
        var codepoints = b.Codepoints;
        if (starts.Count < 2 || count - starts[^1] > 2 || !IsBreakAnywhere(codepoints[count - 1])) return;
        var width = 0f;
        for (var k = starts[^1]; k < count; k++) width += b.Widths[k];
        (int At, float Width) inPhrase = (-1, 0f), oneMore = (-1, 0f);
        for (var at = starts[^1] - 1; at >= starts[^2] + 2; at--)
        {
            if (codepoints[at] == ' ' || codepoints[at - 1] == ' ') break;
            width += b.Widths[at];
            var kind = BreakBetween(codepoints, at - 1, japanese, phrase);
            if (kind == Break.None) continue;
            // Whether it fits is a comparison with the width, as every break is.
            if (width > maxWidth)
            {
                b.WidestBox = MathF.Min(b.WidestBox, width);
                break;
            }
            if (count - at < 3)
            {
                if (oneMore.At < 0) oneMore = (at, width);
            }
            else if (phrase is null || kind == Break.Preferred)
            {
                inPhrase = (at, width);
                break;
            }
            else if (inPhrase.At < 0) inPhrase = (at, width);
        }
        var chosen = inPhrase.At >= 0 ? inPhrase : oneMore;
        if (chosen.At < 0) return;
        b.NarrowestBox = MathF.Max(b.NarrowestBox, chosen.Width);
        starts[^1] = chosen.At;
    }

    // The break for a line that runs from start and overflows at overflow: the last preferred
    // break, else the last allowed one, else just before the character that does not fit.
    private static int BestBreak(int[] cp, int start, int overflow, bool japanese, bool[]? phrase)
    {
        var allowed = -1;
        for (var at = overflow; at > start; at--)
        {
            var kind = BreakBetween(cp, at - 1, japanese, phrase);
            if (kind == Break.Preferred) return at;
            if (kind == Break.Allowed && allowed < 0) allowed = at;
        }
        return allowed > 0 ? allowed : overflow;
    }

    // Whether a line may break between cp[i] and cp[i + 1]; phrase[i + 1] says whether a phrase starts there.
    private static Break BreakBetween(int[] cp, int i, bool japanese, bool[]? phrase)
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
        if (phrase is not null) return phrase[i + 1] ? Break.Preferred : Break.Allowed;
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
