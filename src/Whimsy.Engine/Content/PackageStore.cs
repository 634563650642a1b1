using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Content;

/// <summary>
/// Content packages (zips of content files with a name): the copies shipped in the content
/// folder's packages/, versions cached in the data folder, and downloads. A download must match
/// the SHA-256 its version entry announces, when the entry carries one, and always stay within a
/// size and a time limit and hold the files it is announced for. Unpacking is
/// safe: no entry may leave its folder, links are refused, entry count and unpacked size are
/// bounded, the package must hold the files it is announced for, and a bad package fails with a
/// <see cref="ContentException"/> and leaves nothing behind.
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
    public long MaxUnpackedBytes { get; init; } = PackageLimits.Default.MaxUnpackedBytes;

    /// <summary>Most bytes a download may have.</summary>
    public long MaxDownloadBytes { get; init; } = PackageLimits.Default.MaxDownloadBytes;

    /// <summary>How long a download may take.</summary>
    public TimeSpan DownloadTime { get; init; } = TimeSpan.FromSeconds(PackageLimits.Default.DownloadSeconds);

    /// <summary>The clock of the download time limit.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>A store whose limits are <paramref name="limits"/>.</summary>
    public PackageStore WithLimits(PackageLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        return new PackageStore(this, limits);
    }

    private PackageStore(PackageStore other, PackageLimits limits)
    {
        _shipped = other._shipped;
        _cache = other._cache;
        _log = other._log;
        MaxEntries = other.MaxEntries;
        Clock = other.Clock;
        MaxUnpackedBytes = limits.MaxUnpackedBytes;
        MaxDownloadBytes = limits.MaxDownloadBytes;
        DownloadTime = TimeSpan.FromSeconds(limits.DownloadSeconds);
    }

    /// <summary>
    /// The shipped copy of <paramref name="name"/>, unpacked once per content of the zip (its
    /// version is "shipped-" and a digest, so a game update with a new zip unpacks afresh); it
    /// must hold the files in <paramref name="required"/>.
    /// </summary>
    public ContentPackage LoadShipped(string name, IReadOnlyCollection<string>? required = null)
    {
        var zip = Path.Combine(_shipped, CheckName(name) + ".zip");
        if (!File.Exists(zip)) throw new ContentException($"packages/{name}.zip", 0, "no such shipped package.");
        var version = "shipped-" + Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(zip)))[..16];
        return Unpacked(name, version, required) ?? Unpack(name, version, zip, required);
    }

    /// <summary>The cached <paramref name="version"/> of <paramref name="name"/>, or null when it is not cached (or lacks a file of <paramref name="required"/>).</summary>
    public ContentPackage? LoadCached(string name, string version, IReadOnlyCollection<string>? required = null) => Unpacked(CheckName(name), CheckName(version), required);

    /// <summary>
    /// Downloads <paramref name="url"/> (http or https) as <paramref name="version"/> of
    /// <paramref name="name"/>, refusing it when it is larger than <see cref="MaxDownloadBytes"/>,
    /// takes longer than <see cref="DownloadTime"/> or, when <paramref name="sha256"/> (hex) is
    /// given, does not have that SHA-256; unpacks it into the cache and returns it. Without a
    /// SHA-256 the package is taken on the size, time and content checks alone.
    /// </summary>
    public async Task<ContentPackage> DownloadAsync(HttpClient http, Uri url, string name, string version, string? sha256,
        IReadOnlyCollection<string>? required = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(url);
        var label = $"package {CheckName(name)} {CheckName(version)}";
        if (!url.IsAbsoluteUri || url.Scheme is not ("http" or "https")) throw new ContentException(label, 0, $"{url} is not an http or https address.");
        var checkHash = !string.IsNullOrEmpty(sha256);
        if (checkHash && (sha256!.Length != 64 || !sha256.All(Uri.IsHexDigit)))
            throw new ContentException(label, 0, $"its version entry's SHA-256 \"{(sha256.Length <= 80 ? sha256 : sha256[..80] + "…")}\" is not 64 hex digits.");
        if (!checkHash) _log.LogWarning($"The version entry of {label} has no SHA-256; the download is checked by its size, time and content only");
        Directory.CreateDirectory(_cache);
        var temp = Path.Combine(_cache, $".download-{Guid.NewGuid():N}.zip");
        using var limit = new CancellationTokenSource(DownloadTime, Clock);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, cancel);
        try
        {
            using (var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false))
            {
                response.EnsureSuccessStatusCode();
                if (response.Content.Headers.ContentLength > MaxDownloadBytes)
                    throw new ContentException(label, 0, $"is {response.Content.Headers.ContentLength} bytes; at most {MaxDownloadBytes} are downloaded.");
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                await using (var file = File.Create(temp))
                await using (var body = await response.Content.ReadAsStreamAsync(both.Token).ConfigureAwait(false))
                {
                    var buffer = new byte[81920];
                    long total = 0;
                    int read;
                    while ((read = await body.ReadAsync(buffer, both.Token).ConfigureAwait(false)) > 0)
                    {
                        total += read;
                        if (total > MaxDownloadBytes) throw new ContentException(label, 0, $"is larger than the {MaxDownloadBytes} bytes a download may have.");
                        hash.AppendData(buffer, 0, read);
                        await file.WriteAsync(buffer.AsMemory(0, read), both.Token).ConfigureAwait(false);
                    }
                }
                var got = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (checkHash && !string.Equals(got, sha256, StringComparison.OrdinalIgnoreCase))
                    throw new ContentException(label, 0, $"does not have the announced SHA-256 (got {got}).");
            }
            return Unpack(name, version, temp, required);
        }
        catch (OperationCanceledException e) when (limit.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            throw new ContentException(label, 0, $"did not download within {DownloadTime.TotalSeconds:0} seconds.", e);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>The version <see cref="LoadShipped"/> gives the shipped copy of <paramref name="name"/>, or null when none is shipped.</summary>
    public string? ShippedVersion(string name)
    {
        if (name is null || !SafeName().IsMatch(name)) return null;
        var zip = Path.Combine(_shipped, name + ".zip");
        return File.Exists(zip) ? "shipped-" + Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(zip)))[..16] : null;
    }

    /// <summary>
    /// Removes from the cache what interrupted downloads and unpacks left behind, and every cached
    /// version for which <paramref name="keep"/>(name, version) is false. Call it before any load
    /// of this run has begun. Whatever cannot be removed stays and is logged; it never fails.
    /// </summary>
    public void Sweep(Func<string, string, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        if (!Directory.Exists(_cache)) return;
        long freed = 0;
        var removed = 0;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(_cache))
            {
                var name = Path.GetFileName(entry);
                var leftover = name.StartsWith(".download-", StringComparison.Ordinal) || name.StartsWith(".staging-", StringComparison.Ordinal);
                var at = name.IndexOf('@', StringComparison.Ordinal);
                if (!leftover && (at <= 0 || keep(name[..at], name[(at + 1)..]))) continue;
                try
                {
                    freed += Remove(entry);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.LogWarning($"The package cache's {name} could not be removed ({e.Message})");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"The package cache {_cache} could not be swept ({e.Message})");
        }
        if (removed > 0) _log.Log($"The package cache was swept: {removed} leftovers and old versions, {freed / (1024 * 1024)} MiB");
    }

    // Removes a file or a folder and returns the bytes it held; a link goes alone, never what it leads to.
    private static long Remove(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || !Directory.Exists(path))
        {
            var bytes = info.LinkTarget is null && info.Exists ? info.Length : 0;
            if (Directory.Exists(path)) Directory.Delete(path);
            else File.Delete(path);
            return bytes;
        }
        var held = new DirectoryInfo(path).EnumerateFiles("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).Sum(f => f.LinkTarget is null ? f.Length : 0);
        Directory.Delete(path, recursive: true);
        return held;
    }

    /// <summary>Unpacks the zip <paramref name="zipPath"/> as <paramref name="version"/> of <paramref name="name"/>; all or nothing; it must hold the files in <paramref name="required"/>.</summary>
    public ContentPackage Unpack(string name, string version, string zipPath, IReadOnlyCollection<string>? required = null)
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
                    if (Directory.Exists(destination)) throw new ContentException(label, 0, $"has a file and a folder both named {entry.FullName}.");
                    try
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                    }
                    catch (IOException e)
                    {
                        throw new ContentException(label, 0, $"has a file and a folder of one name on the way to {entry.FullName}.", e);
                    }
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
            if (Missing(staging, required) is { } missing) throw new ContentException(label, 0, $"does not hold {missing}, which it is announced for.");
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

    private static string? Missing(string folder, IReadOnlyCollection<string>? required)
        => required?.FirstOrDefault(file => file.Split('/').Any(part => part is "" or "." or "..") || !File.Exists(Path.Combine(folder, file)));

    private ContentPackage? Unpacked(string name, string version, IReadOnlyCollection<string>? required)
    {
        var folder = Path.Combine(_cache, $"{name}@{version}");
        if (!Directory.Exists(folder)) return null;
        if (Missing(folder, required) is { } missing)
        {
            _log.LogWarning($"The cached package {name} {version} does not hold {missing}; it is not used");
            return null;
        }
        return new ContentPackage(name, version, folder);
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
        if (name.Contains('\\') || name.Contains('\0') || name.Any(char.IsControl) || Path.IsPathRooted(name) || name.Split('/').Any(part => part is ".." or "") || name.Contains(':'))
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
