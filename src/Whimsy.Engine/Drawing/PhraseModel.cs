using System.Text.Json;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Where a Chinese or Japanese sentence may break between phrases, scored from the characters around
/// each gap: one, two and three characters before and after it, each feature with a weight learnt
/// from a corpus. A gap whose weights add up to more than half of all weights starts a new phrase.
/// Texts are read in UTF-16 units, as the weights were made.
/// </summary>
public sealed class PhraseModel
{
    // The feature groups, each a window of characters around the gap before index i: its start
    // relative to i and its length.
    private static readonly (string Name, int From, int Length)[] Groups =
    [
        ("UW1", -3, 1), ("UW2", -2, 1), ("UW3", -1, 1), ("UW4", 0, 1), ("UW5", 1, 1), ("UW6", 2, 1),
        ("BW1", -2, 2), ("BW2", -1, 2), ("BW3", 0, 2),
        ("TW1", -3, 3), ("TW2", -2, 3), ("TW3", -1, 3), ("TW4", 0, 3),
    ];

    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>>?[] _weights;
    private readonly long _threshold;

    private PhraseModel(Dictionary<string, Dictionary<string, int>> model)
    {
        _weights = new Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>>?[Groups.Length];
        long total = 0;
        foreach (var table in model.Values)
            foreach (var weight in table.Values)
                total += weight;
        // A gap breaks when its score exceeds half the sum of all weights; doubled to stay whole.
        _threshold = total;
        for (var g = 0; g < Groups.Length; g++)
            if (model.TryGetValue(Groups[g].Name, out var table))
                _weights[g] = new Dictionary<string, int>(table, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>A model read from the JSON object of feature weights in <paramref name="path"/>.</summary>
    public static PhraseModel Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>A model read from <paramref name="json"/>, an object of feature groups, each an object of texts and whole-number weights.</summary>
    public static PhraseModel Parse(string json, string source = "phrase model")
    {
        ArgumentNullException.ThrowIfNull(json);
        Dictionary<string, Dictionary<string, int>>? model;
        try
        {
            model = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, int>>>(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not an object of feature groups with whole-number weights ({e.Message})", e);
        }
        return new PhraseModel(model ?? throw new InvalidDataException($"{source}: empty"));
    }

    /// <summary>Whether a new phrase starts at <paramref name="index"/> of <paramref name="text"/> (0 &lt; index &lt; length).</summary>
    public bool StartsPhrase(ReadOnlySpan<char> text, int index)
    {
        if (index <= 0 || index >= text.Length) return false;
        long score = 0;
        for (var g = 0; g < Groups.Length; g++)
        {
            if (_weights[g] is not { } lookup) continue;
            var (_, from, length) = Groups[g];
            var start = index + from;
            if (start < 0 || start + length > text.Length) continue;
            if (lookup.TryGetValue(text.Slice(start, length), out var weight)) score += weight;
        }
        return 2 * score > _threshold;
    }

    /// <summary>The phrases of <paramref name="text"/>, in order; they join to the text again.</summary>
    public List<string> Phrases(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var phrases = new List<string>();
        var start = 0;
        for (var i = 1; i < text.Length; i++)
        {
            if (!StartsPhrase(text, i)) continue;
            phrases.Add(text[start..i]);
            start = i;
        }
        if (text.Length > 0) phrases.Add(text[start..]);
        return phrases;
    }
}
