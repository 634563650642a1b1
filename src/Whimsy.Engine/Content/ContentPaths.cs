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
}
