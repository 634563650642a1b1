namespace Whimsy.Game.Core;

/// <summary>Holds the language in force for every lookup of localised text.</summary>
public sealed class GameLanguageManager : IInitializable
{
    /// <summary>The languages of the game; the names double as language names in the text tables and the values are what progress stores.</summary>
    public enum SupportedLanguage
    {
        /// <summary>Simplified Chinese, the game's first language.</summary>
        Chinese = 0,

        /// <summary>English.</summary>
        English = 1,

        /// <summary>Japanese.</summary>
        Japanese = 2,
    }

    private readonly Whimsy.Engine.GameEngine _engine;
    private readonly Lazy<Data.PlayerManager> _progress;

    /// <summary>
    /// The language service of <paramref name="engine"/>. The progress service is created after this
    /// one (binding order), so it arrives as a deferred reference.
    /// </summary>
    public GameLanguageManager(Whimsy.Engine.GameEngine engine, Lazy<Data.PlayerManager> pm)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _progress = pm ?? throw new ArgumentNullException(nameof(pm));
    }

    /// <summary>The progress service; held, not used.</summary>
    public Data.PlayerManager _pm => _progress.Value;

    /// <summary>The language in force.</summary>
    public SupportedLanguage CurrentLanguage { get; set; }

    /// <summary>
    /// The language in force in <paramref name="engine"/>. Before the language service's initialise
    /// call, and in engines run without the service registry (screens and levels in tests and tools),
    /// that is Chinese, the language the service starts in.
    /// </summary>
    public static SupportedLanguage CurrentIn(Whimsy.Engine.GameEngine engine)
        => SceneServices.Of(engine).Optional<GameLanguageManager>()?.CurrentLanguage ?? SupportedLanguage.Chinese;

    /// <summary>Publishes itself through <see cref="ReferenceHandler"/> (its engine's registry), then starts in Chinese.</summary>
    public void Initialize()
    {
        SceneServices.Of(_engine).Register(this);
        CurrentLanguage = SupportedLanguage.Chinese;
    }
}
