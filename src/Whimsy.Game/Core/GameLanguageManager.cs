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

    /// <summary>The progress service; held, not used. Set once every service exists, so creation keeps the binding order.</summary>
    public Data.PlayerManager? _pm { get; internal set; }

    /// <summary>The language in force.</summary>
    public SupportedLanguage CurrentLanguage { get; set; }

    /// <summary>Publishes itself through <see cref="ReferenceHandler"/>, then starts in Chinese.</summary>
    public void Initialize()
    {
        ReferenceHandler.GameLanguageManager = this;
        CurrentLanguage = SupportedLanguage.Chinese;
    }
}
