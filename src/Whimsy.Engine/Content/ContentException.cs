namespace Whimsy.Engine.Content;

/// <summary>A mistake in authored content, reported as "file:line: what is wrong".</summary>
public sealed class ContentException : Exception
{
    /// <summary>A mistake at <paramref name="line"/> of <paramref name="file"/> (0 when the line is unknown).</summary>
    public ContentException(string file, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file}:{line}: {Bounded(problem)}" : $"{file}: {Bounded(problem)}", inner)
    {
        File = file;
        Line = line;
        Problem = Bounded(problem);
    }

    /// <summary>Longest problem text kept: a message quoting a huge value from a file says so in a line.</summary>
    public const int MaxProblemLength = 1000;

    private static string Bounded(string problem)
        => problem is { Length: > MaxProblemLength } ? problem[..MaxProblemLength] + $"… ({problem.Length} characters)" : problem;

    /// <summary>The content file.</summary>
    public string File { get; }

    /// <summary>1-based line, or 0.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }
}
