using R3;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Game.Core;

namespace Whimsy.Game.Data;

/// <summary>
/// Owns the player's progress record, and at start-up loads the numerical-settings package
/// through the content version check ("PlayerManagerInit").
/// </summary>
public sealed class PlayerManager : IInitializable, IDisposable
{
    /// <summary>The progress service's records from the installer.</summary>
    public sealed class Settings
    {
        /// <summary>The package holding the numerical settings (compared by identity).</summary>
        public AssetBundleDownloadHandler.AssetBundleInfo? NumericalSettingsAb;

        /// <summary>The saved scene last entered.</summary>
        public SQLIdHolder? CurrentSceneID;

        /// <summary>The saved current level number.</summary>
        public SQLIdHolder? CurrentLevelID;

        /// <summary>The saved progress record; a system value.</summary>
        public SQLIdHolder? GameDataID;

        /// <summary>Default scene identifier per level number (entry i for level i + 1).</summary>
        public List<string> DefaultSceneIdList = new();
    }

    /// <summary>Title of the numerical-settings command.</summary>
    public static readonly string InitTitle = "PlayerManagerInit";

    private readonly SaveHandler _sh;
    private readonly CommandHandler _ch;
    private readonly AssetBundleDownloadHandler _abm;
    private readonly GameEngine _engine;
    private IDisposable? _waiting;

    /// <summary>A progress service with the installer's <paramref name="settings"/>.</summary>
    public PlayerManager(Settings settings, SaveHandler sh, CommandHandler ch, AssetBundleDownloadHandler abm, TimeHandler th, GameEngine engine)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _sh = sh ?? throw new ArgumentNullException(nameof(sh));
        _ch = ch ?? throw new ArgumentNullException(nameof(ch));
        _abm = abm ?? throw new ArgumentNullException(nameof(abm));
        _th = th;
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    /// <summary>The settings.</summary>
    public Settings _settings { get; }

    /// <summary>The time service; held, not used.</summary>
    public TimeHandler _th { get; }

    /// <summary>The numerical settings, once their package has loaded.</summary>
    public NumericalSettings? _numSettings { get; private set; }

    /// <summary>The progress record; created by <see cref="Initialize"/>.</summary>
    public GameData gameData { get; private set; } = new(null, null);

    /// <summary>The saved current level number (1 when none).</summary>
    /// <remarks>A saved number that names no level (another version's, or written by hand) gives 1.</remarks>
    public int CurrentLevel => _sh.GetValueOrDefault(_settings.CurrentLevelID, 1) is var level && level >= 1 && level <= Math.Max(1, _settings.DefaultSceneIdList.Count) ? level : 1;

    /// <summary>The saved scene last entered, else the default scene of the current level.</summary>
    public string CurrentSceneID => _sh.GetValueOrDefault(_settings.CurrentSceneID, _settings.DefaultSceneIdList[CurrentLevel - 1]);

    /// <inheritdoc />
    public void Initialize()
    {
        gameData = new GameData(_settings.GameDataID, _sh, _engine.Bus, SceneServices.Of(_engine).Require<GameLanguageManager>(nameof(PlayerManager) + ".Initialize"));
        gameData.ReadData();
        _waiting = _engine.Bus.Receive<CommandHandler.CommandCompleteMessage>()
            .Where(m => m.CommandTitle == AssetBundleDownloadHandler.InitTitle)
            .Take(1)
            .Subscribe(_ => InitNumericalSettings());
    }

    /// <summary>A signal that emits once and completes at once; scene loads chain behind it.</summary>
    public Observable<Unit> InitLevel() => Observable.Return(Unit.Default);

    /// <summary>Records that the level <paramref name="info"/> is shown, raising the unlocked index to it (saved with the record's next save).</summary>
    public void EnterScene(SceneInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _sh.SetValue(_settings.CurrentSceneID ?? throw new InvalidOperationException("The installer must name CurrentSceneID."), info.ID, SaveImmediately: true);
        var number = int.Parse(info.Name, System.Globalization.CultureInfo.InvariantCulture);
        if (gameData.unlockMaxLevelIndex < number - 1) gameData.unlockMaxLevelIndex = number - 1;
    }

    /// <inheritdoc />
    public void Dispose() => _waiting?.Dispose();

    private void InitNumericalSettings()
    {
        var wanted = _settings.NumericalSettingsAb ?? throw new InvalidOperationException("The installer must name NumericalSettingsAb.");
        var command = _engine.Bus.Receive<AssetBundleDownloadHandler.LoadBundleCallback>()
            .Where(c => ReferenceEquals(c.bundleInfo, wanted))
            .Take(1)
            .Do(c =>
            {
                var store = new AssetStore(c.bundle.Folder, _engine.Sprites, typeof(PlayerManager).Assembly);
                _numSettings = store.Load<NumericalSettings>("NumericalSettings.yaml");
            })
            .Select(_ => Unit.Default);
        _ch.ExecuteCommandInFreeQueue(command, CommandHandler.ExecuteType.AddToQueue, InitTitle);
        _abm.LoadAssetBundle(wanted);
    }
}
