namespace Whimsy.Engine.Content;

/// <summary>Paths that content files give for other content files.</summary>
public static class ContentPaths
{
    /// <summary>Whether <paramref name="path"/> is relative and names a place inside <paramref name="contentRoot"/> (no climbing out with "..", no absolute path).</summary>
    public static bool IsInside(string contentRoot, string path)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        if (string.IsNullOrEmpty(path) || path.Contains('\0') || Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\')) return false;
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/'))).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>Largest content text file read: past it a file is a mistake, not something to spend the memory on.</summary>
    public const long MaxTextBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The text of the content file <paramref name="file"/> at <paramref name="fullPath"/>. An empty
    /// size reads as empty without opening it, so a pipe or a device standing there cannot hang or
    /// flood the reader; a file past <see cref="MaxTextBytes"/> is refused. Throws
    /// <see cref="ContentException"/> for those and for a file that cannot be read.
    /// </summary>
    public static string ReadText(string file, string fullPath)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (!info.Exists) throw new ContentException(file, 0, "file not found.");
            if (info.Length == 0) return "";
            if (info.Length > MaxTextBytes) throw new ContentException(file, 0, $"is {info.Length / (1024 * 1024)} MiB; a content file has at most {MaxTextBytes / (1024 * 1024)} MiB.");
            return File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, 0, $"cannot be read ({e.Message}).", e);
        }
    }
}
