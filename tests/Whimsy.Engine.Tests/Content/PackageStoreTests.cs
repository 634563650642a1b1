/*
 * Checks how PackageStore takes in zip packages, from a local file or from a local HTTP server,
 * and unpacks them into a cache keyed by name and version under data/packages. Zip builds the
 * archives, Store makes a store over the test's temporary folder, and LoadCached is asked
 * afterwards whether a package was kept. The refusal tests share one pattern: a package that
 * breaks a limit, a hash, a path rule or a required file must throw with a telling message and
 * leave no new version behind.
 */
using System.IO.Compression;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Content;

public sealed class PackageStoreTests : IDisposable
{
    /// <summary>
    /// Holds the zips that the tests build as well as the store's content and data folders, so
    /// deleting it clears up everything after the harness is gone.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("whimsy-packages-").FullName;
    private readonly EngineHarness _h = new();

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The cap counts unpacked bytes and is 1 MiB unless a test passes its own.
    /// </summary>
    private PackageStore Store(long maxBytes = 1 << 20) => new(Path.Combine(_root, "content"), Path.Combine(_root, "data"), _h.Log) { MaxUnpackedBytes = maxBytes };

    /// <summary>
    /// Entry names go into the archive unchecked, so a test can build one with ../ in it. Create
    /// mode refuses an existing file, so each archive in a test needs its own name. The archive is
    /// complete only once it is disposed, which happens before the caller gets the path.
    /// </summary>
    private string Zip(string name, params (string Entry, string Text)[] entries)
    {
        var path = Path.Combine(_root, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            // The writer closes at the end of each pass, because an archive in create mode allows
            // only one open entry at a time.
            using var w = new StreamWriter(zip.CreateEntry(entry).Open());
            w.Write(text);
        }
        return path;
    }

    [Fact]
    public void A_good_package_unpacks_into_the_versioned_cache_and_is_found_again()
    {
        var store = Store();
        var package = store.Unpack("settings", "3", Zip("ok.zip", ("numbers/levels.json", "[1,2]"), ("readme.txt", "hi")));
        Assert.Equal("[1,2]", File.ReadAllText(package.FileOf("numbers/levels.json")!));
        // A path that climbs out of the package gets null, the same answer that stands for having
        // no such file.
        Assert.Null(package.FileOf("../ok.zip"));
        Assert.Equal(package.Folder, store.LoadCached("settings", "3")!.Folder);
        // The version is part of the key: 3 was unpacked, so asking for 4 finds nothing.
        Assert.Null(store.LoadCached("settings", "4"));
    }

    [Fact]
    public async Task A_download_from_a_server_lands_in_the_cache_and_a_failed_one_leaves_nothing()
    {
        var zip = File.ReadAllBytes(Zip("remote.zip", ("numbers.json", "[3]")));
        using var server = new LocalHttpServer(async c =>
        {
            if (c.Request.Url!.AbsolutePath.EndsWith("/missing.zip", StringComparison.Ordinal)) c.Response.StatusCode = 404;
            else await c.Response.OutputStream.WriteAsync(zip);
        });
        using var http = new HttpClient();
        var store = Store();

        var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(zip));
        var package = await store.DownloadAsync(http, new Uri(server.Url + "settings.zip"), "settings", "7", sha);
        Assert.Equal("[3]", File.ReadAllText(package.FileOf("numbers.json")!));
        Assert.NotNull(store.LoadCached("settings", "7"));

        // A 404 comes out as the HTTP client's own exception type, unlike the store's refusals,
        // which are ContentExceptions.
        await Assert.ThrowsAsync<HttpRequestException>(() => store.DownloadAsync(http, new Uri(server.Url + "missing.zip"), "settings", "8", sha));
        Assert.Null(store.LoadCached("settings", "8"));
        // GetFiles leaves folders out, so the unpacked version 7 may stay while a leftover
        // download would fail the test.
        Assert.Empty(Directory.GetFiles(Path.Combine(_root, "data", "packages")));
    }

    /// <summary>
    /// Each text is also the key that the test compares against to choose the limits, hash, address
    /// and expected message, so a changed wording must be changed there too.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "another hash", "a hash that is not hex", "larger than the download cap", "slower than the time limit", "without its announced file", "an ftp address" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_download_past_its_limits_or_without_its_file_is_refused_and_not_kept(string refusal)
    {
        // The padding is 400 GUIDs of 32 hex digits, 12,800 characters. Being random, it still
        // takes thousands of bytes when zipped, which puts the archive above the 1000-byte cap of
        // one case and well below the 1 MiB of the others.
        var zip = File.ReadAllBytes(Zip("remote.zip", ("numbers.json", "[3]"), ("padding.txt", string.Concat(Enumerable.Range(0, 400).Select(_ => Guid.NewGuid().ToString("N"))))));
        var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(zip));
        var slow = refusal == "slower than the time limit";
        using var server = new LocalHttpServer(async c =>
        {
            // Ten bytes are sent and flushed first, so the slow case stalls in the middle of the
            // body and the time limit has to cover more than the wait for the headers.
            await c.Response.OutputStream.WriteAsync(zip.AsMemory(0, 10));
            await c.Response.OutputStream.FlushAsync();
            while (slow) await Task.Delay(20);
            await c.Response.OutputStream.WriteAsync(zip.AsMemory(10));
        });
        using var http = new HttpClient();
        var store = new PackageStore(Path.Combine(_root, "content"), Path.Combine(_root, "data"), _h.Log)
        {
            MaxDownloadBytes = refusal == "larger than the download cap" ? 1000 : 1 << 20,
            // Only the slow server is meant to run out of time; the others get as long as a busy machine needs.
            DownloadTime = TimeSpan.FromSeconds(slow ? 2 : 60),
        };
        var url = new Uri(refusal == "an ftp address" ? "ftp://127.0.0.1/settings.zip" : server.Url + "settings.zip");
        // The first wrong hash has the proper 64 digits, so only comparing it with the download
        // can refuse it; xyz fails on its form.
        var expected = refusal switch { "another hash" => new string('0', 64), "a hash that is not hex" => "xyz", _ => sha };
        string[] required = refusal == "without its announced file" ? ["NumericalSettings.yaml"] : ["numbers.json"];

        var e = await Assert.ThrowsAsync<ContentException>(() => store.DownloadAsync(http, url, "settings", "9", expected, required));
        // The server's handler captured this variable and looks at it every 20 ms, so clearing it
        // lets the stalled request end.
        slow = false;

        Assert.Null(store.LoadCached("settings", "9"));
        var cache = Path.Combine(_root, "data", "packages");
        // A refusal may come before the cache folder is ever made, so a missing folder passes as
        // well as an empty one.
        Assert.True(!Directory.Exists(cache) || Directory.GetFileSystemEntries(cache).Length == 0);
        Assert.Contains(refusal switch
        {
            "another hash" => "SHA-256",
            "a hash that is not hex" => "SHA-256",
            "larger than the download cap" => "larger than",
            "slower than the time limit" => "within 2 seconds",
            "without its announced file" => "does not hold NumericalSettings.yaml",
            _ => "not an http",
        }, e.Message);
    }

    // A version entry in the documented format carries no SHA-256: its package is taken on the
    // size, time and content checks, which still refuse what is too large or lacks its file.
    [Theory]
    [InlineData(null, "")]
    [InlineData("larger than the download cap", "larger than")]
    [InlineData("without its announced file", "does not hold NumericalSettings.yaml")]
    public async Task A_download_whose_entry_has_no_hash_is_checked_by_size_time_and_content(string? refusal, string reason)
    {
        var zip = File.ReadAllBytes(Zip("remote.zip", ("numbers.json", "[3]"), ("padding.txt", string.Concat(Enumerable.Range(0, 400).Select(_ => Guid.NewGuid().ToString("N"))))));
        using var server = new LocalHttpServer(async c => await c.Response.OutputStream.WriteAsync(zip));
        using var http = new HttpClient();
        var store = new PackageStore(Path.Combine(_root, "content"), Path.Combine(_root, "data"), _h.Log)
        {
            MaxDownloadBytes = refusal == "larger than the download cap" ? 1000 : 1 << 20,
        };
        string[] required = refusal == "without its announced file" ? ["NumericalSettings.yaml"] : ["numbers.json"];
        // The task is started here but awaited in either branch below, so the accepted and the
        // refused cases share one call.
        var download = store.DownloadAsync(http, new Uri(server.Url + "settings.zip"), "settings", "9", sha256: null, required);

        if (refusal is null)
        {
            Assert.Equal("[3]", File.ReadAllText((await download).FileOf("numbers.json")!));
            // Going without a hash is allowed but not silent: the log must hold a warning about
            // it.
            Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("has no SHA-256", StringComparison.Ordinal));
            return;
        }
        var e = await Assert.ThrowsAsync<ContentException>(() => download);
        Assert.Contains(reason, e.Message);
        Assert.Null(store.LoadCached("settings", "9"));
    }

    [Fact]
    public void The_unpack_cap_is_a_setting_far_below_the_old_half_gigabyte()
    {
        Assert.True(PackageLimits.Default.MaxUnpackedBytes <= 128L * 1024 * 1024);
        // The 5000 equal letters compress to far less than 3000 bytes, so it is the unpacked size,
        // not that of the zip, that goes over the cap.
        var store = new PackageStore(Path.Combine(_root, "content"), Path.Combine(_root, "data"), _h.Log).WithLimits(new PackageLimits { MaxUnpackedBytes = 3000 });
        Assert.Throws<ContentException>(() => store.Unpack("settings", "1", Zip("big.zip", ("big.txt", new string('b', 5000)))));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/etc/escape.txt")]
    [InlineData("a\\..\\..\\escape.txt")]
    public void An_entry_that_would_leave_its_folder_is_refused_and_nothing_is_left(string entry)
    {
        var store = Store();
        // The harmless fine.txt comes first in the archive, so a store that wrote entries as it
        // met them would have something to clean up when the second is refused.
        var e = Assert.Throws<ContentException>(() => store.Unpack("evil", "1", Zip("evil.zip", ("fine.txt", "x"), (entry, "y"))));
        Assert.Contains("outside its folder", e.Message);
        Assert.False(File.Exists(Path.Combine(_root, "escape.txt")));
        Assert.False(File.Exists(Path.Combine(_root, "data", "escape.txt")));
        Assert.Null(store.LoadCached("evil", "1"));
        Assert.Empty(Directory.GetDirectories(Path.Combine(_root, "data", "packages")));
    }

    [Fact]
    public void Too_big_or_not_a_zip_fails_clearly_and_keeps_the_older_copy()
    {
        var store = Store(maxBytes: 1000);
        var old = store.Unpack("art", "1", Zip("small.zip", ("a.txt", "small")));
        // This uses the same name and version as the small package, so the failed unpack would
        // replace it if the store cleared the old folder before checking the new content.
        var big = Assert.Throws<ContentException>(() => store.Unpack("art", "1", Zip("big.zip", ("a.txt", new string('x', 5000)))));
        Assert.Contains("more than 1000 bytes", big.Message);
        Assert.Equal("small", File.ReadAllText(old.FileOf("a.txt")!));

        var junk = Path.Combine(_root, "junk.zip");
        File.WriteAllText(junk, "not a zip at all");
        Assert.Contains("not a readable zip", Assert.Throws<ContentException>(() => store.Unpack("art", "2", junk)).Message);
    }
}
