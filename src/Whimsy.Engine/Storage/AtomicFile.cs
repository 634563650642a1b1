namespace Whimsy.Engine.Storage;

/// <summary>Whole-file writes that leave either the old or the new content, never a torn file.</summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to a temporary file (mode 0600 on Unix), flushes it to disk, and moves it over <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        // Created for the owner only: what the game keeps is the player's.
        using (var stream = new FileStream(temp, PrivateFiles.CreateOptions(FileMode.Create, FileAccess.Write, FileShare.None)))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Moves a file that cannot be read aside as "name.broken-yyyyMMdd-HHmmss" (with "-2", "-3"…
    /// after it when one of that second is already there) and returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTimeOffset now)
    {
        var stem = $"{path}.broken-{now:yyyyMMdd-HHmmss}";
        var aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        File.Move(path, aside, overwrite: false);
        return aside;
    }
}
