using System.IO.Compression;
using System.Text.RegularExpressions;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Content;

/// <summary>
/// Content packages (zips of content files with a name): the copies shipped in the content
/// folder's packages/, versions cached in the data folder, and downloads. Unpacking is safe: no
/// entry may leave its folder, links are refused, entry count and unpacked size are bounded, and
/// a bad package fails with a <see cref="ContentException"/> and leaves nothing behind.
/// </summary>
public sealed partial class PackageStore
{
    private readonly string _shipped;
    private readonly string _cache;
    private readonly EngineLog _log;

    /// <summary>Packages shipped in <paramref name="contentRoot"/>/packages, cached under <paramref name="dataFolder"/>/packages.</summary>
    public PackageStore(string contentRoot, string dataFolder, EngineLog log)
    {
        _shipped = Path.Combine(Path.GetFullPath(contentRoot), "packages");
        _cache = Path.Combine(Path.GetFullPath(dataFolder), "packages");
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Most entries a package may have.</summary>
    public int MaxEntries { get; init; } = 10_000;

    /// <summary>Most bytes a package may unpack to.</summary>
    public long MaxUnpackedBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>
    /// The shipped copy of <paramref name="name"/>, unpacked once per content of the zip (its
    /// version is "shipped-" and a digest, so a game update with a new zip unpacks afresh).
    /// </summary>
    public ContentPackage LoadShipped(string name)
    {
        var zip = Path.Combine(_shipped, CheckName(name) + ".zip");
        if (!File.Exists(zip)) throw new ContentException($"packages/{name}.zip", 0, "no such shipped package.");
        var version = "shipped-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(zip)))[..16];
        return Unpacked(name, version) ?? Unpack(name, version, zip);
    }

    /// <summary>The cached <paramref name="version"/> of <paramref name="name"/>, or null when it is not cached.</summary>
    public ContentPackage? LoadCached(string name, string version) => Unpacked(CheckName(name), CheckName(version));

    /// <summary>Downloads <paramref name="url"/> as <paramref name="version"/> of <paramref name="name"/>, unpacks it into the cache and returns it.</summary>
    public async Task<ContentPackage> DownloadAsync(HttpClient http, Uri url, string name, string version, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(url);
        CheckName(name);
        CheckName(version);
        Directory.CreateDirectory(_cache);
        var temp = Path.Combine(_cache, $".download-{Guid.NewGuid():N}.zip");
        try
        {
            using (var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false))
            {
                response.EnsureSuccessStatusCode();
                await using var file = File.Create(temp);
                await response.Content.CopyToAsync(file, cancel).ConfigureAwait(false);
            }
            return Unpack(name, version, temp);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Unpacks the zip <paramref name="zipPath"/> as <paramref name="version"/> of <paramref name="name"/>; all or nothing.</summary>
    public ContentPackage Unpack(string name, string version, string zipPath)
    {
        var label = $"package {CheckName(name)} {CheckName(version)}";
        var target = Path.Combine(_cache, $"{name}@{version}");
        var staging = Path.Combine(_cache, $".staging-{Guid.NewGuid():N}");
        Directory.CreateDirectory(staging);
        try
        {
            using (var archive = OpenZip(zipPath, label))
            {
                if (archive.Entries.Count > MaxEntries) throw new ContentException(label, 0, $"has {archive.Entries.Count} entries; at most {MaxEntries} are allowed.");
                long total = 0;
                foreach (var entry in archive.Entries)
                {
                    var destination = SafeDestination(staging, entry, label);
                    if (destination is null) continue;
                    Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                    using var input = entry.Open();
                    using var output = File.Create(destination);
                    // Count what is really unpacked: sizes in the zip's headers can lie.
                    var buffer = new byte[81920];
                    int read;
                    while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        total += read;
                        if (total > MaxUnpackedBytes) throw new ContentException(label, 0, $"unpacks to more than {MaxUnpackedBytes} bytes.");
                        output.Write(buffer, 0, read);
                    }
                }
            }
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            Directory.Move(staging, target);
            _log.Log($"Content {label} ready");
            return new ContentPackage(name, version, target);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(label, 0, $"is not a readable zip ({e.Message}).", e);
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    private ContentPackage? Unpacked(string name, string version)
    {
        var folder = Path.Combine(_cache, $"{name}@{version}");
        return Directory.Exists(folder) ? new ContentPackage(name, version, folder) : null;
    }

    private static ZipArchive OpenZip(string path, string label)
    {
        try
        {
            return ZipFile.OpenRead(path);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(label, 0, $"is not a readable zip ({e.Message}).", e);
        }
    }

    private static string? SafeDestination(string root, ZipArchiveEntry entry, string label)
    {
        var name = entry.FullName;
        if (name.EndsWith('/') || name.Length == 0) return null;
        const int linkType = 0xA000;
        if (((entry.ExternalAttributes >> 16) & 0xF000) == linkType)
            throw new ContentException(label, 0, $"contains a link ({name}); packages may hold plain files only.");
        if (name.Contains('\\') || Path.IsPathRooted(name) || name.Split('/').Any(part => part is ".." or "") || name.Contains(':'))
            throw new ContentException(label, 0, $"has an entry that would land outside its folder: {name}");
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentException(label, 0, $"has an entry that would land outside its folder: {name}");
        return full;
    }

    private static string CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!SafeName().IsMatch(name)) throw new ArgumentException($"\"{name}\" is not a package name or version (letters, digits, '.', '_' and '-' only).", nameof(name));
        return name;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex SafeName();
}
