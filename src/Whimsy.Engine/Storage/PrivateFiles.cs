using System.Security.Cryptography;
using System.Text;

namespace Whimsy.Engine.Storage;

/// <summary>
/// Keeps the data folder the player's alone: on Unix the folder is 0700 and its files 0600, and
/// the secret that seals personal values is a random value made on first run in a user-only file.
/// On Windows the folder under the user's profile is already the user's; modes do not apply there.
/// </summary>
public static class PrivateFiles
{
    /// <summary>Read and write for the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Read, write and enter for the owner only.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const string SecretName = "secret.key";

    /// <summary>Makes <paramref name="folder"/> (if needed) and closes it and the files directly in it to everyone but the owner.</summary>
    public static void MakeFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, FolderMode);
        File.SetUnixFileMode(folder, FolderMode);
        foreach (var file in Directory.EnumerateFiles(folder)) Restrict(file);
    }

    /// <summary>Closes <paramref name="path"/> to everyone but the owner; quietly does nothing where modes do not apply or the file is gone.</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.Exists(path) && new FileInfo(path).LinkTarget is null && (File.GetUnixFileMode(path) & ~FileMode) != 0) File.SetUnixFileMode(path, FileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be changed keeps its mode; the folder's own mode still closes it.
        }
    }

    /// <summary>Options that create a file readable by its owner only.</summary>
    public static FileStreamOptions CreateOptions(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>
    /// The random secret of <paramref name="dataFolder"/> (hex), made on first run and kept in a
    /// user-only file. Where the file cannot be written, this run gets a secret of its own.
    /// </summary>
    public static string Secret(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var path = Path.Combine(dataFolder, SecretName);
        try
        {
            if (File.Exists(path))
            {
                Restrict(path);
                var kept = File.ReadAllText(path).Trim();
                if (kept.Length == 64 && kept.All(Uri.IsHexDigit)) return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: a new secret stands in; values sealed with the old one will not open.
        }
        var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        try
        {
            Directory.CreateDirectory(dataFolder);
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(made));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written keeps nothing this run.
        }
        return made;
    }
}
