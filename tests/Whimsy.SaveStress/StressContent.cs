using System.Globalization;

/// <summary>The tables the stress writer writes: a letter, a generation, and a body long enough to span pages.</summary>
public static class StressContent
{
    public const string DeviceId = "stress-device";

    public static string Make(char table, long generation)
    {
        var head = $"{table}{generation.ToString(CultureInfo.InvariantCulture)}:";
        return head + new string((char)('a' + generation % 26), 6000) + ":" + head;
    }

    /// <summary>The generation of a stored table, 0 for none; throws if the text is not a whole table.</summary>
    public static long Generation(string? text)
    {
        if (text is null) return 0;
        var head = text[..(text.IndexOf(':') + 1)];
        var generation = long.Parse(head[1..^1], CultureInfo.InvariantCulture);
        if (text != Make(head[0], generation)) throw new InvalidDataException($"Torn table: {text[..Math.Min(40, text.Length)]}…");
        return generation;
    }
}
