/*
 * Runs AssetBundleDownloadHandler against a local HTTP server and a temporary data folder, and
 * checks the dialogs, the LoadBundleCallback messages and the versions recorded in the save store.
 * The constructor starts the server and the collectors; a test then sets the fields that the
 * server answers from, calls Start, and asks the returned handler to load a package. Start returns
 * once the version check has completed or raised a dialog, so the test asserts which of the two
 * happened. Downloads and loads end later, and Run steps the engine until their result shows.
 */
using System.IO.Compression;
using System.Text;
using Whimsy.Engine.Content;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;
using static Whimsy.Game.Data.AssetBundleDownloadHandler;

namespace Whimsy.Game.Tests.Data;

/// <summary>
/// xUnit builds a new instance for each test and each InlineData row, so the server, folder and
/// lists start fresh every time.
/// </summary>
public sealed class AssetBundleDownloadHandlerTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly string _data = Directory.CreateTempSubdirectory("whimsy-ab-").FullName;
    private readonly List<MessageManager.IMessage> _dialogs = new();
    private readonly List<LoadBundleCallback> _loads = new();
    /// <summary>
    /// Local version 1 is the bar an entry has to pass: Entry(1) is not newer, Entry(3) is. The
    /// constructor's filter compares by reference, so only loads asked for with this very object
    /// reach _loads.
    /// </summary>
    private readonly AssetBundleInfo _info = new() { AssetBundleName = "NumericalSettings", AssetBundleLocalVersion = 1 };
    private string _versionFile = "{\"MinAppVersion\":1,\"VersionList\":[]}";
    /// <summary>
    /// Applies to the version file only; packages are answered with the default status.
    /// </summary>
    private int _status = 200;
    /// <summary>
    /// Served for every path but the version file, so pkg3.zip and pkg4.zip give the same bytes.
    /// </summary>
    private byte[] _zip;
    private readonly LocalHttpServer _server;

    public AssetBundleDownloadHandlerTests()
    {
        _zip = Package("--- !NumericalSettings {}\n");
        // The lambda reads the fields at each request, not once, so a test can change the answer
        // between the first check and a retry.
        _server = new LocalHttpServer(async c =>
        {
            if (c.Request.Url!.AbsolutePath == "/versions.json")
            {
                c.Response.StatusCode = _status;
                await c.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(_versionFile));
            }
            else await c.Response.OutputStream.WriteAsync(_zip);
        });
        // Collects each message, expected or not, so Assert.Single and Assert.Empty also catch a
        // dialog too many.
        _f.H.Engine.Bus.Subscribe<MessageManager.IMessage>(_dialogs.Add);
        // The fixture's own progress service, which never saw a version check, asks for its
        // package when this handler announces itself; only this test's package is watched.
        _f.H.Engine.Bus.Subscribe<LoadBundleCallback>(c =>
        {
            if (ReferenceEquals(c.bundleInfo, _info)) _loads.Add(c);
        });
    }

    private static byte[] Package(string settings)
    {
        // The archive writes its directory when it is disposed, so ToArray has to come after the
        // using block; leaveOpen keeps the stream usable until then.
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        using (var w = new StreamWriter(zip.CreateEntry("NumericalSettings.yaml").Open())) w.Write(settings);
        return memory.ToArray();
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
        // The folder goes last, after the server and the engine that the handler's work runs on
        // have stopped.
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Waits for either outcome of the version check. A dialog left in _dialogs by an earlier step
    /// would end the wait at once, so a test that calls this twice clears the list in between.
    /// </summary>
    private AssetBundleDownloadHandler Start(string? url = null, bool advanceClock = false)
    {
        var settings = new Settings { LoacalAbVersionRecorderTitle = new SQLIdHolder { ID = "ab-versions", IsSystemData = true } };
        // Save store and data folder are shared by all handlers of one test, so a second Start
        // sees the versions recorded and the packages cached by the first, as a relaunched game
        // would.
        var handler = new AssetBundleDownloadHandler(settings, _f.Services.Get<CommandHandler>(), _f.Save, _f.H.Engine, new HttpClient(),
            new PackageStore(RepoPaths.Content, _data, _f.H.Log), new NetworkSettings { VersionUrl = url ?? _server.Url + "versions.json" });
        var ready = false;
        // Subscribed before Initialize so that the completion cannot slip by unseen.
        using var watch = _f.H.Engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m => ready |= m.CommandTitle == InitTitle);
        handler.Initialize();
        // As at start-up, the save store reports ready after the services were initialised.
        _f.H.Engine.Bus.Publish(new CommandHandler.CommandCompleteMessage(SaveHandler.InitTitle));
        if (advanceClock)
        {
            // The clock moves only after the request has reached the server, so it is the waiting
            // fetch that runs out of time: 11 seconds against a limit of 10.
            Run(() => _server.Requests > 0);
            _f.H.Time.Advance(TimeSpan.FromSeconds(11));
        }
        Run(() => ready || _dialogs.Count > 0);
        return handler;
    }

    // The server answers on its own thread; the 10-second fetch limit runs out only when a test moves the clock.
    private void Run(Func<bool> until) => _f.H.StepUntilAnswered(until);

    /// <summary>
    /// Hashes _zip at the moment of the call, so a test that swaps the package must do so before it
    /// builds the entry, or the hash will not match the download.
    /// </summary>
    private string Entry(int version) => $"{{\"AssetBundleName\":\"NumericalSettings\",\"AssetBundleVersion\":{version},\"DownloadUrl\":\"{_server.Url}pkg{version}.zip\",\"FileSize\":\"1.2MB\",\"Sha256\":\"{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(_zip))}\"}}";

    [Fact]
    public void Nothing_newer_loads_the_shipped_copy_without_asking()
    {
        // Listed version 1 equals the local version 1, so there is nothing to offer.
        _versionFile = $"{{\"MinAppVersion\":1,\"VersionList\":[{Entry(1)}]}}";
        var handler = Start();
        handler.LoadAssetBundle(_info);
        Run(() => _loads.Count == 1);
        Assert.Same(_info, _loads[0].bundleInfo);
        Assert.NotNull(_loads[0].bundle.FileOf("NumericalSettings.yaml"));
        Assert.Empty(_dialogs);
        // The log line tells the shipped copy from a cached or downloaded one, which would raise
        // the same callback.
        Assert.Contains(_f.H.Logs, l => l.Message == "load from local file");
    }

    [Fact]
    public void A_newer_version_is_offered_downloaded_recorded_and_next_time_read_from_the_cache()
    {
        // Two entries carry the same name. The 3 recorded below shows that the one listed first is
        // taken, not the one with the highest number.
        _versionFile = $"{{\"MinAppVersion\":1,\"VersionList\":[{Entry(3)},{Entry(4)}]}}";
        var handler = Start();
        handler.LoadAssetBundle(_info);
        var prompt = Assert.IsType<MessageManager.TwoChoiceMessage>(Assert.Single(_dialogs));
        Assert.Equal(("检测到更新，更新包大小1.2MB。", "退出", "更新"), (prompt.Message, prompt.ChoiceATitle, prompt.ChoiceBTitle));
        Assert.Empty(_loads);

        // Nothing is loaded until the player chooses to update; the callback follows once the
        // download is done.
        prompt.ChoiceBAction!();
        Run(() => _loads.Count == 1);
        Assert.Equal(3, _f.Save.GetValue(new SQLIdHolder { ID = "ab-versions", IsSystemData = true }, new Dictionary<string, int>())["NumericalSettings"]);

        _dialogs.Clear();
        // Stands for the next launch: version 3 is now recorded and the server's first entry is
        // still 3, so the cached copy is read without a prompt.
        var again = Start();
        again.LoadAssetBundle(_info);
        Run(() => _loads.Count == 2);
        Assert.Empty(_dialogs);
        Assert.Contains(_f.H.Logs, l => l.Message == "load from cache. Version: 3");
    }

    [Fact]
    public void At_start_downloads_cut_short_and_versions_no_longer_used_are_swept_and_the_ones_in_use_kept()
    {
        var cache = Path.Combine(_data, "packages");
        // Asked of a store over the same content, so the folder made below carries exactly the
        // name that counts as the shipped version in use.
        var shipped = new PackageStore(RepoPaths.Content, _data, _f.H.Log).ShippedVersion("NumericalSettings")!;
        var outside = Directory.CreateDirectory(Path.Combine(_data, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "kept.txt"), "not the cache's");
        foreach (var folder in new[] { ".staging-1f", "NumericalSettings@2", "NumericalSettings@3", "NumericalSettings@shipped-0000000000000000", $"NumericalSettings@{shipped}", "NumericalSettings@4" })
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(cache, folder)).FullName, "NumericalSettings.yaml"), "--- !NumericalSettings {}\n");
        File.WriteAllBytes(Path.Combine(cache, ".download-2e.zip"), new byte[4096]);
        // A link in the cache to a folder outside it: the sweep has to remove the link without
        // following it, which kept.txt proves.
        Directory.CreateSymbolicLink(Path.Combine(cache, "Other@1"), outside);
        // Makes version 3 the one in use. Version 4 is higher but not recorded, so it is swept
        // like version 2.
        _f.Save.SetValue(new SQLIdHolder { ID = "ab-versions", IsSystemData = true }, new Dictionary<string, int> { ["NumericalSettings"] = 3 }, SaveImmediately: true);

        Start();

        // Eight entries were laid out: six folders, a cut-short download and a link. Two stay,
        // which gives the 6 in the log line. Ordinal sorting makes the comparison independent of
        // the file system's order.
        Assert.Equal(["NumericalSettings@3", $"NumericalSettings@{shipped}"], Directory.GetFileSystemEntries(cache).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(outside, "kept.txt")));
        Assert.Contains(_f.H.Logs, l => l.Message.StartsWith("The package cache was swept: 6 ", StringComparison.Ordinal));
    }

    // The hash is right, the zip unpacks and holds its file, but the game cannot read the file: the
    // player hears of it, nothing is recorded, and a cached copy that no longer reads is forgotten.
    [Theory]
    [InlineData("downloaded", "更新时出错。")]
    [InlineData("cached", "加载资源时出错。")]
    public void A_package_whose_data_cannot_be_read_is_refused_said_and_not_kept_as_the_version_in_use(string where, string told)
    {
        // Well-formed text that names a field the settings type does not have, so only reading the
        // data fails, not the hash or the unpacking.
        const string hostile = "--- !NumericalSettings { NoSuchField: 1 }\n";
        var versions = new SQLIdHolder { ID = "ab-versions", IsSystemData = true };
        // Set before Entry is called, so the listed hash matches this package and the download
        // passes its check.
        _zip = Package(hostile);
        _versionFile = $"{{\"MinAppVersion\":1,\"VersionList\":[{Entry(3)}]}}";
        // The cached row starts with version 3 both on disk and recorded. The server offers 3 as
        // well, so nothing is newer and the cached copy is the one read.
        if (where == "cached")
        {
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_data, "packages", "NumericalSettings@3")).FullName, "NumericalSettings.yaml"), hostile);
            _f.Save.SetValue(versions, new Dictionary<string, int> { ["NumericalSettings"] = 3 }, SaveImmediately: true);
        }
        // Names the file in Assets, which _info does not. Being another object it never reaches
        // _loads, hence the counter of its own.
        var info = new AssetBundleInfo { AssetBundleName = "NumericalSettings", AssetBundleLocalVersion = 1, Assets = ["NumericalSettings.yaml"] };
        var loaded = 0;
        using var watch = _f.H.Engine.Bus.Subscribe<LoadBundleCallback>(c => loaded += ReferenceEquals(c.bundleInfo, info) ? 1 : 0);
        var handler = Start();

        handler.LoadAssetBundle(info);
        if (where == "downloaded") Assert.IsType<MessageManager.TwoChoiceMessage>(Assert.Single(_dialogs)).ChoiceBAction!();
        Run(() => _dialogs.OfType<MessageManager.OneChoiceMessage>().Any());

        Assert.Equal(told, _dialogs.OfType<MessageManager.OneChoiceMessage>().Single().Message);
        Assert.Equal(0, loaded);
        // In the downloaded row the version was never recorded; in the cached row the 3 set above
        // has to be gone.
        Assert.False(_f.Save.GetValue(versions, new Dictionary<string, int>()).ContainsKey("NumericalSettings"));
    }

    [Theory]
    [InlineData("status 500")]
    [InlineData("garbage")]
    [InlineData("slow")]
    [InlineData("refused")]
    public void A_failing_version_server_offers_a_retry_that_works(string failure)
    {
        // The refused row needs no case: its address is passed to Start instead.
        switch (failure)
        {
            case "status 500": _status = 500; break;
            case "garbage": _versionFile = "<html>not json</html>"; break;
            case "slow": _server.Hold = true; break;
        }
        Start(failure == "refused" ? "http://127.0.0.1:9/versions.json" : null, advanceClock: failure == "slow");
        var retry = Assert.IsType<MessageManager.TwoChoiceMessage>(Assert.Single(_dialogs));
        Assert.Equal(("连接服务器失败,是否重试?", "否", "是"), (retry.Message, retry.ChoiceATitle, retry.ChoiceBTitle));

        // The server is put right before the retry is pressed, so the second request gets a good
        // answer.
        _status = 200;
        _versionFile = "{\"MinAppVersion\":1,\"VersionList\":[]}";
        _server.Hold = false;
        if (failure == "refused") return; // the retry goes to the same refused address
        var ready = false;
        // Start's own watch ended when it returned, so the retry's completion needs a new one,
        // again placed before the action.
        using var watch = _f.H.Engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m => ready |= m.CommandTitle == InitTitle);
        retry.ChoiceBAction!();
        Run(() => ready);
    }
}
