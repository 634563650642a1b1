namespace Whimsy.Engine.Content;

/// <summary>A content package ready to read: its name, version and the folder its files were unpacked to.</summary>
public sealed record ContentPackage(string Name, string Version, string Folder)
{
    /// <summary>The full path of a file of the package, or null when it has no such file.</summary>
    public string? FileOf(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Folder, relativePath));
        return full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
