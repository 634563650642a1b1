using Newtonsoft.Json;
using R3;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Game.Core;

namespace Whimsy.Game.Data;

/// <summary>
/// Decides for each content package the game asks for whether to load the shipped copy, a newer
/// copy downloaded before, or to offer the player the download of a newer one announced in the
/// server's version file. Downloaded versions are remembered in the save store; every load is
/// announced on the bus.
/// </summary>
public sealed class AssetBundleDownloadHandler : IInitializable, IDisposable
{
    /// <summary>Where the version file is and where downloaded versions are remembered.</summary>
    public sealed class Settings
    {
        /// <summary>The version file's address; empty: no server, nothing newer is announced.</summary>
        public string VersionUrl = string.Empty;

        /// <summary>The saved record of downloaded versions.</summary>
        public SQLIdHolder? LoacalAbVersionRecorderTitle;
    }

    /// <summary>A package as the game knows it; compared by identity.</summary>
    public sealed class AssetBundleInfo : DataAsset
    {
        /// <summary>The package's name, also its file name among the shipped packages.</summary>
        public string AssetBundleName = string.Empty;

        /// <summary>The version of the shipped copy.</summary>
        public int AssetBundleLocalVersion;

        /// <summary>Files (paths inside the package) it must hold; a package without one of them is refused.</summary>
        public List<string> Assets = new();
    }

    /// <summary>A package has been loaded.</summary>
    public sealed record LoadBundleCallback(AssetBundleInfo bundleInfo, ContentPackage bundle);

    /// <summary>Title of the version-file command.</summary>
    public static readonly string InitAbVersionInfoTitle = "AbMInitVersionInfo";

    /// <summary>Title announced when the service is ready.</summary>
    public static readonly string InitTitle = "AbMamagerInit";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);
    private const int MaxVersionFileBytes = 1024 * 1024;
    private readonly Settings _settings;
    private readonly CommandHandler _ch;
    private readonly SaveHandler _sh;
    private readonly GameEngine _engine;
    private readonly HttpClient _http;
    private readonly PackageStore _packages;
    private readonly string _versionUrl;
    private IDisposable? _ready;

    /// <summary>A service over <paramref name="packages"/>; the version address of <paramref name="network"/> wins over the installer's.</summary>
    public AssetBundleDownloadHandler(Settings settings, CommandHandler ch, SaveHandler sh, GameEngine engine, HttpClient http, PackageStore packages, NetworkSettings network)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _ch = ch ?? throw new ArgumentNullException(nameof(ch));
        _sh = sh ?? throw new ArgumentNullException(nameof(sh));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _packages = packages ?? throw new ArgumentNullException(nameof(packages));
        _versionUrl = network?.VersionUrl is { Length: > 0 } url ? url : settings.VersionUrl;
    }

    /// <summary>The parsed version file; empty until fetched.</summary>
    public AssetBundleVersionInfo VersionInfo { get; private set; } = new();

    /// <summary>Package name → version already downloaded; loaded when the service becomes ready.</summary>
    public Dictionary<string, int> LocalAbVersionoDic { get; private set; } = new();

    /// <summary>
    /// Fetches the version file ("AbMInitVersionInfo") and, once the save store is ready too,
    /// announces "AbMamagerInit". Without a version address there is nothing to fetch: no command
    /// runs and the service is never announced, so nothing waiting for it starts.
    /// </summary>
    public void Initialize()
    {
        if (_versionUrl.Length == 0)
        {
            _engine.Log.Log("No content version address: no version check");
            return;
        }
        var bus = _engine.Bus;
        var store = bus.Receive<CommandHandler.CommandCompleteMessage>().Where(m => m.CommandTitle == SaveHandler.InitTitle);
        var versions = bus.Receive<CommandHandler.CommandCompleteMessage>().Where(m => m.CommandTitle == InitAbVersionInfoTitle);
        _ready = store.Zip(versions, (a, b) => a).Take(1).Subscribe(_ =>
        {
            LocalAbVersionoDic = _sh.GetValueOrDefault(_settings.LoacalAbVersionRecorderTitle, new Dictionary<string, int>());
            // Before any load of this run: downloads cut short and versions no longer in use go.
            _packages.Sweep((name, version) => version.StartsWith("shipped-", StringComparison.Ordinal)
                ? version == _packages.ShippedVersion(name)
                : LocalAbVersionoDic.TryGetValue(name, out var recorded) && recorded.ToString(System.Globalization.CultureInfo.InvariantCulture) == version);
            bus.Publish(new CommandHandler.CommandCompleteMessage(InitTitle));
        });
        FetchVersions();
    }

    /// <summary>Loads <paramref name="info"/> from the shipped copy, the cache, or (after asking) a download; announced with a <see cref="LoadBundleCallback"/>.</summary>
    public void LoadAssetBundle(AssetBundleInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _engine.Log.Log("load " + info.AssetBundleName);
        var newer = VersionInfo.VersionList.FirstOrDefault(e => string.Equals(e.AssetBundleName, info.AssetBundleName, StringComparison.Ordinal) && e.AssetBundleVersion > info.AssetBundleLocalVersion);
        if (newer is null)
        {
            _engine.Log.Log("load from local file");
            Load(info, () => Task.FromResult(_packages.LoadShipped(info.AssetBundleName, info.Assets)), "加载资源时出错。", null);
            return;
        }
        if (LocalAbVersionoDic.TryGetValue(info.AssetBundleName, out var recorded) && recorded == newer.AssetBundleVersion)
        {
            _engine.Log.Log("load from cache. Version: " + newer.AssetBundleVersion);
            // A cached version that no longer loads is forgotten, so the next start offers the update again.
            Load(info, () => Versioned(info, newer), "加载资源时出错。", null, () =>
            {
                LocalAbVersionoDic.Remove(info.AssetBundleName);
                if (_settings.LoacalAbVersionRecorderTitle is { } title) _sh.SetValue(title, LocalAbVersionoDic, SaveImmediately: true);
            });
            return;
        }
        MessageManager.Request(_engine.Bus, new MessageManager.TwoChoiceMessage("检测到更新，更新包大小" + newer.FileSize + "。",
            "退出", Quit,
            "更新", () =>
            {
                Load(info, () => Versioned(info, newer), "更新时出错。", () =>
                {
                    LocalAbVersionoDic[info.AssetBundleName] = newer.AssetBundleVersion;
                    _sh.SetValue(_settings.LoacalAbVersionRecorderTitle ?? throw new InvalidOperationException("The installer must name LoacalAbVersionRecorderTitle."), LocalAbVersionoDic, SaveImmediately: true);
                });
                return true;
            },
            CommandHandler.ExecuteType.AddToQueue));
    }

    private void FetchVersions()
    {
        var command = Observable.Create<Unit>(observer =>
        {
            var cancel = new CancellationTokenSource();
            _ = Fetch(observer, cancel.Token);
            return Disposable.Create(cancel.Cancel);
        });
        _ch.ExecuteCommandInFreeQueue(command, CommandHandler.ExecuteType.AddToQueue, InitAbVersionInfoTitle);
    }

    // The boundary of the fire-and-forget fetch: whatever goes wrong (network, time-out, charset,
    // a body that is not a version file) ends the command and shows the retry dialog.
    private async Task Fetch(Observer<Unit> observer, CancellationToken cancel)
    {
        AssetBundleVersionInfo? parsed = null;
        try
        {
            using var limit = new CancellationTokenSource(Limit, _engine.TimeProvider);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, cancel);
            using var response = await _http.GetAsync(_versionUrl, HttpCompletionOption.ResponseHeadersRead, both.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            parsed = Checked(JsonConvert.DeserializeObject<AssetBundleVersionInfo>(await HttpText.ReadAsync(response, MaxVersionFileBytes, both.Token).ConfigureAwait(false)));
        }
        catch (Exception e)
        {
            parsed = null;
            _engine.Log.Log($"The version file could not be read ({e.GetType().Name}: {e.Message})");
        }
        _engine.MainThread.Post(_ =>
        {
            if (cancel.IsCancellationRequested) return;
            if (parsed is not null)
            {
                VersionInfo = parsed;
                observer.OnCompleted();
                return;
            }
            MessageManager.Request(_engine.Bus, new MessageManager.TwoChoiceMessage("连接服务器失败,是否重试?", "否", Quit, "是", () =>
            {
                FetchVersions();
                return true;
            }, CommandHandler.ExecuteType.AddToQueueAsFirst));
            observer.OnCompleted(Result.Failure(new InvalidOperationException("The version file could not be read.")));
        }, null);
    }

    // A version file must have its list; entries without a name or an address are not announcements and are left out.
    private AssetBundleVersionInfo Checked(AssetBundleVersionInfo? info)
    {
        if (info?.VersionList is null) throw new InvalidDataException("The version file has no VersionList.");
        var kept = info.VersionList.Where(e => e is { AssetBundleName: not null, DownloadUrl: not null }).ToList();
        foreach (var entry in kept) entry.Sha256 ??= string.Empty;
        if (kept.Count != info.VersionList.Count) _engine.Log.LogWarning($"The version file has {info.VersionList.Count - kept.Count} entries without a name or an address; they are left out");
        foreach (var entry in kept) entry.FileSize ??= string.Empty;
        info.VersionList = kept;
        return info;
    }

    private async Task<ContentPackage> Versioned(AssetBundleInfo info, AssetBundleVersionInfo.AssetBundleVersions entry)
    {
        var version = entry.AssetBundleVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_packages.LoadCached(info.AssetBundleName, version, info.Assets) is { } cached) return Readable(info, cached);
        // Packages come over the web only: no file:, ftp: or data: address is followed.
        if (!Uri.TryCreate(entry.DownloadUrl, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
            throw new ContentException($"version file entry {info.AssetBundleName} {version}", 0, $"\"{entry.DownloadUrl}\" is not an http or https address.");
        return Readable(info, await _packages.DownloadAsync(_http, url, info.AssetBundleName, version, entry.Sha256 ?? string.Empty, info.Assets).ConfigureAwait(false));
    }

    // A package with the right hash may still hold files the game cannot read (made by another
    // tool, or hostile): its data files are read once here, so such a package is refused, not recorded.
    private ContentPackage Readable(AssetBundleInfo info, ContentPackage package)
    {
        var store = new AssetStore(package.Folder, _engine.Sprites, typeof(AssetBundleDownloadHandler).Assembly);
        foreach (var asset in info.Assets)
            if (asset.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase)) store.Load(asset);
        return package;
    }

    // Each load is a command on line −5, so loads run one at a time in the order asked.
    private void Load(AssetBundleInfo info, Func<Task<ContentPackage>> load, string failure, Action? afterSuccess, Action? afterFailure = null)
    {
        var command = Observable.Create<Unit>(observer =>
        {
            _ = Run();
            return Disposable.Empty;

            async Task Run()
            {
                ContentPackage? package = null;
                Exception? error = null;
                // The boundary of the fire-and-forget load: any failure ends in the dialog.
                try
                {
                    package = await load().ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    error = e;
                }
                _engine.MainThread.Post(_ =>
                {
                    if (package is null)
                    {
                        _engine.Log.LogWarning($"Package {info.AssetBundleName} failed to load: {error?.Message}");
                        afterFailure?.Invoke();
                        MessageManager.Request(_engine.Bus, new MessageManager.OneChoiceMessage(failure, "确定", Quit, CommandHandler.ExecuteType.AddToQueue));
                        observer.OnCompleted(Result.Failure(error ?? new InvalidOperationException(failure)));
                        return;
                    }
                    _engine.Bus.Publish(new LoadBundleCallback(info, package));
                    afterSuccess?.Invoke();
                    observer.OnCompleted();
                }, null);
            }
        });
        _ch.ExecuteCommand(command, CommandHandler.ExecuteType.AddToQueue, "LoadAB" + info.AssetBundleName, -5);
    }

    /// <inheritdoc />
    public void Dispose() => _ready?.Dispose();

    private bool Quit()
    {
        _engine.RequestQuit();
        return true;
    }
}
