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
    /// user-only file. A kept file that is not a secret (damaged, a pipe, a device) is replaced;
    /// one that cannot be read (its permissions, an I/O error) is left as it is and null returned,
    /// with the reason in <paramref name="problem"/>. Where the file cannot be written, this run
    /// gets a secret of its own.
    /// </summary>
    public static string? Secret(string dataFolder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        problem = null;
        var path = Path.Combine(dataFolder, SecretName);
        try
        {
            if (ReadKept(path) is { } kept) return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the secret may be fine under other permissions, so nothing is written over it.
            problem = e.Message;
            return null;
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

    // The kept secret, or null when there is none or the file is not one. Only a regular file of a
    // secret's size is opened: a pipe would wait for a writer for ever, a device never ends.
    private static string? ReadKept(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
        if (!info.Exists || info.Length is < 64 or > MaxSecretFile) return null;
        Restrict(path);
        var buffer = new byte[MaxSecretFile + 1];
        int length = 0, read;
        using (var stream = new FileStream(path, System.IO.FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        var kept = Encoding.ASCII.GetString(buffer, 0, length).Trim();
        return kept.Length == 64 && kept.All(Uri.IsHexDigit) ? kept : null;
    }

    // A secret is 64 hex digits; a file much larger is not one.
    private const int MaxSecretFile = 4096;
}
