using System.Globalization;
using System.Text;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Breaks text into lines that fit a width. Explicit line breaks are kept; Latin words break
/// at spaces where they can; Chinese and Japanese text may break between any two characters.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/>, measuring each
    /// code point with <paramref name="advance"/>. A single character wider than the line gets a line of its own.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<int, float> advance)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advance);
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
            WrapParagraph(paragraph, maxWidth, advance, lines);
        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<int, float> advance, List<string> lines)
    {
        var line = new StringBuilder();
        var width = 0f;
        var breakAt = -1; // index in line after which a break is allowed
        var widthAtBreak = 0f;
        var e = StringInfo.GetTextElementEnumerator(paragraph);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            var cp = char.ConvertToUtf32(element, 0);
            var w = advance(cp);
            if (cp == ' ')
            {
                line.Append(element);
                width += w;
                breakAt = line.Length;
                widthAtBreak = width;
                continue;
            }
            var cjk = IsBreakAnywhere(cp);
            if (cjk && line.Length > 0)
            {
                breakAt = line.Length;
                widthAtBreak = width;
            }
            if (width + w > maxWidth && line.Length > 0)
            {
                if (breakAt > 0)
                {
                    var rest = line.ToString(breakAt, line.Length - breakAt);
                    lines.Add(line.ToString(0, breakAt).TrimEnd(' '));
                    line.Clear().Append(rest);
                    width -= widthAtBreak;
                }
                else
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    width = 0f;
                }
                breakAt = -1;
            }
            line.Append(element);
            width += w;
            if (cjk)
            {
                breakAt = line.Length;
                widthAtBreak = width;
            }
        }
        lines.Add(line.ToString().TrimEnd(' '));
    }

    /// <summary>A font-free guess of a code point's advance as a fraction of the font size: full width for CJK, a little over half otherwise.</summary>
    public static float EstimateAdvance(int codepoint) => IsBreakAnywhere(codepoint) ? 1f : 0.55f;

    private static bool IsBreakAnywhere(int cp)
        => cp is >= 0x3000 and <= 0x9FFF // CJK punctuation, kana, unified ideographs
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;
}
