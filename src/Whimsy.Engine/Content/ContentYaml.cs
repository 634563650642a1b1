using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Engine.Content;

/// <summary>
/// Reads content YAML so that no file can stop the game or a tool: a syntax mistake of any kind
/// (the YAML library also fails with other errors than its own on some unclosed brackets) comes
/// back as a <see cref="ContentException"/> at its line, and a file nested deeper than
/// <see cref="MaxDepth"/> is refused before anything reads it recursively.
/// </summary>
public static class ContentYaml
{
    /// <summary>The deepest nesting of lists and mappings a content file may have; the game's own files stay under 20.</summary>
    public const int MaxDepth = 64;

    /// <summary>Longest piece of a file's own text a message quotes.</summary>
    public const int QuotedLength = 120;

    /// <summary>The documents of <paramref name="text"/>, the content file <paramref name="file"/>; throws <see cref="ContentException"/>.</summary>
    public static YamlStream Load(string file, string text)
    {
        CheckSyntax(file, text);
        var stream = new YamlStream();
        Guarded(file, () => stream.Load(new StringReader(text)), () => 0);
        return stream;
    }

    /// <summary>
    /// Reads <paramref name="text"/> through once as events, without recursion: throws
    /// <see cref="ContentException"/> for a syntax mistake or a nesting deeper than <see cref="MaxDepth"/>.
    /// </summary>
    public static void CheckSyntax(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        var scanner = new Scanner(new StringReader(text));
        var parser = new Parser(scanner);
        var depth = 0;
        Guarded(file, () =>
        {
            while (parser.MoveNext())
            {
                var current = parser.Current!;
                var line = (int)current.Start.Line;
                switch (current)
                {
                    case SequenceStart or MappingStart:
                        if (++depth > MaxDepth) throw new ContentException(file, line, $"nests lists and mappings deeper than {MaxDepth} levels.");
                        break;
                    case SequenceEnd or MappingEnd:
                        depth--;
                        break;
                }
            }
        }, () => (int)scanner.CurrentPosition.Line);
    }

    /// <summary><paramref name="text"/> as a message may quote it: at most <see cref="QuotedLength"/> characters on one line.</summary>
    public static string Quoted(string? text)
    {
        if (text is null) return "";
        var shown = text.Length <= QuotedLength ? text : text[..QuotedLength] + $"… ({text.Length} characters)";
        return shown.ReplaceLineEndings(" ");
    }

    private static void Guarded(string file, Action read, Func<int> lastLine)
    {
        try
        {
            read();
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, Quoted(e.Message), e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            throw new ContentException(file, lastLine(), $"is not valid YAML here; look for an unclosed [ or {{ on this line or above ({Quoted(e.Message)}).", e);
        }
    }
}
