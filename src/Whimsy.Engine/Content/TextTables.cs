using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Whimsy.Engine.Content;

/// <summary>
/// The game's text tables, each made of the shared file under texts/ followed by the same file of
/// every level folder (levels/NN/texts/), levels in numeric order. A level folder holds only its
/// own rows; whoever reads texts/language.json, texts/endings.json, texts/items.json or
/// texts/tips.json gets the merged table, in the shared file's format. Every other text file reads as it is.
/// </summary>
public static partial class TextTables
{
    /// <summary>The merged tables, by shared path, with the field that keys a row (null: the table is one object keyed by its property names).</summary>
    public static readonly IReadOnlyDictionary<string, string?> Tables = new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        ["texts/language.json"] = null,
        ["texts/endings.json"] = "结局ID",
        ["texts/items.json"] = "中文名称",
        ["texts/tips.json"] = "Level",
    };

    /// <summary>Whether <paramref name="path"/> is a merged table.</summary>
    public static bool IsMerged(string path) => Tables.ContainsKey(Normalize(path));

    /// <summary>The files that make up <paramref name="path"/>, shared file first (those that exist), as content-relative paths.</summary>
    public static List<string> Parts(string contentRoot, string path)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var clean = Normalize(path);
        var parts = new List<string>();
        if (File.Exists(Path.Combine(contentRoot, clean))) parts.Add(clean);
        if (!Tables.ContainsKey(clean)) return parts;
        var levels = Path.Combine(contentRoot, "levels");
        if (!Directory.Exists(levels)) return parts;
        var name = clean["texts/".Length..];
        parts.AddRange(Directory.EnumerateDirectories(levels)
            .Select(Path.GetFileName)
            .Where(d => d is not null && LevelFolder().IsMatch(d))
            .OrderBy(d => int.Parse(d!, System.Globalization.CultureInfo.InvariantCulture))
            .Select(d => $"levels/{d}/texts/{name}")
            .Where(p => File.Exists(Path.Combine(contentRoot, p))));
        return parts;
    }

    /// <summary>The text of <paramref name="path"/>: a merged table's rows from all its files, or the file's own text.</summary>
    public static string Read(string contentRoot, string path)
    {
        var clean = Normalize(path);
        if (!Tables.ContainsKey(clean)) return File.ReadAllText(Path.Combine(contentRoot, clean));
        var parts = Parts(contentRoot, clean);
        if (parts.Count == 1 && parts[0] == clean) return File.ReadAllText(Path.Combine(contentRoot, clean));
        var isObject = Tables[clean] is null;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (isObject) writer.WriteStartObject();
            else writer.WriteStartArray();
            foreach (var part in parts)
            {
                using var doc = Parse(contentRoot, part);
                var root = doc.RootElement;
                if (isObject)
                {
                    if (root.ValueKind != JsonValueKind.Object) throw new ContentException(part, 1, "must be one object of keys, like texts/language.json");
                    foreach (var property in root.EnumerateObject()) property.WriteTo(writer);
                }
                else
                {
                    if (root.ValueKind != JsonValueKind.Array) throw new ContentException(part, 1, $"must be a list of rows, like {clean}");
                    foreach (var row in root.EnumerateArray()) row.WriteTo(writer);
                }
            }
            if (isObject) writer.WriteEndObject();
            else writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Every key defined twice across a merged table's files, as one error naming both places.</summary>
    public static List<ContentException> CheckDuplicates(string contentRoot)
    {
        var errors = new List<ContentException>();
        foreach (var (table, field) in Tables)
        {
            var seen = new Dictionary<string, (string File, int Line)>(StringComparer.Ordinal);
            foreach (var part in Parts(contentRoot, table))
            {
                List<(string Key, int Line)> keys;
                try
                {
                    keys = KeyLines(File.ReadAllBytes(Path.Combine(contentRoot, part)), field);
                }
                catch (JsonException)
                {
                    continue; // the JSON check reports the file
                }
                foreach (var (key, line) in keys)
                {
                    if (seen.TryGetValue(key, out var first))
                        errors.Add(new ContentException(part, line, $"{Describe(field)} \"{key}\" is defined twice: {first.File}:{first.Line} and {part}:{line}"));
                    else seen[key] = (part, line);
                }
            }
        }
        return errors;
    }

    private static string Describe(string? field) => field is null ? "text key" : field;

    /// <summary>The keys of one table file and their lines (from 1): property names of the top object, or each row's <paramref name="field"/>.</summary>
    public static List<(string Key, int Line)> KeyLines(byte[] bytes, string? field)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var keys = new List<(string, int)>();
        var (line, counted) = (1, 0);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            for (; counted < reader.TokenStartIndex; counted++)
                if (bytes[counted] == (byte)'\n') line++;
            if (field is null)
            {
                if (reader.CurrentDepth == 1) keys.Add((reader.GetString()!, line));
                continue;
            }
            if (reader.CurrentDepth != 2 || reader.GetString() != field) continue;
            reader.Read();
            if (reader.TokenType == JsonTokenType.String) keys.Add((reader.GetString()!, line));
        }
        return keys;
    }


    private static JsonDocument Parse(string contentRoot, string part)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, part)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(part, (int)(e.LineNumber ?? 0) + 1, $"invalid JSON: {e.Message}");
        }
    }

    private static string Normalize(string path) => (path ?? throw new ArgumentNullException(nameof(path))).Replace('\\', '/').TrimStart('/');

    [GeneratedRegex("^[0-9]{2}$")]
    private static partial Regex LevelFolder();
}
