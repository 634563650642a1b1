using Newtonsoft.Json;
using Whimsy.Game.Core;

namespace Whimsy.Game.Data;

/// <summary>
/// The player's progress, stored whole as one JSON value: its seven public fields, in this
/// order and under these names. Members missing from a stored record keep their initial values.
/// </summary>
public sealed class GameData
{
    private readonly SaveHandler? _sh;
    private readonly SQLIdHolder? gameDataID;
    private readonly Engine.Messaging.MessageBus? _bus;
    private readonly GameLanguageManager? _language;

    /// <summary>The opening film is still to be played.</summary>
    public bool bPlayStartMovie = true;

    /// <summary>Highest level index that may be opened.</summary>
    public int unlockMaxLevelIndex;

    /// <summary>Highest level index won; −1 when none.</summary>
    public int passMaxLevelIndex = -1;

    /// <summary>Names of the collected items, in the order collected.</summary>
    public List<string> listItemInfoString = new();

    /// <summary>Identifiers of the endings reached, in order.</summary>
    public List<string> listEndingString = new();

    /// <summary>Bought hints: level number, "-", hint number.</summary>
    public List<string> listUnlockedTips = new();

    /// <summary>The chosen language.</summary>
    public GameLanguageManager.SupportedLanguage curLanguage = GameLanguageManager.SupportedLanguage.Chinese;

    /// <summary>
    /// A record stored under <paramref name="sQLIdHolder"/> in <paramref name="saveHandler"/>, announcing changes on
    /// <paramref name="bus"/>; reading it sets the language of <paramref name="language"/>.
    /// </summary>
    public GameData(SQLIdHolder? sQLIdHolder, SaveHandler? saveHandler, Engine.Messaging.MessageBus? bus = null, GameLanguageManager? language = null)
    {
        gameDataID = sQLIdHolder;
        _sh = saveHandler;
        _bus = bus;
        _language = language;
    }

    [JsonConstructor]
    private GameData()
    {
    }

    /// <summary>Writes the whole record to the save file at once (a record without a store does nothing).</summary>
    public void SaveData()
    {
        if (_sh is not null && gameDataID is not null) _sh.SetValue(gameDataID, this, SaveImmediately: true);
    }

    /// <summary>Reads the stored record into this one and sets the language in force.</summary>
    public void ReadData()
    {
        var stored = _sh?.GetValueOrDefault(gameDataID, this) ?? this;
        bPlayStartMovie = stored.bPlayStartMovie;
        unlockMaxLevelIndex = stored.unlockMaxLevelIndex;
        passMaxLevelIndex = stored.passMaxLevelIndex;
        // A record written by hand or by another version may lack a list.
        listItemInfoString = stored.listItemInfoString ?? new();
        listEndingString = stored.listEndingString ?? new();
        listUnlockedTips = stored.listUnlockedTips ?? new();
        curLanguage = stored.curLanguage;
        if (_language is not null) _language.CurrentLanguage = curLanguage;
    }

    /// <summary>Tells the screens that show progress to refresh.</summary>
    public void UpdateView() => _bus?.Publish("UpdateView");

    /// <summary>Resets progress (keeping the language), saves, reads back and announces it.</summary>
    public void ClearData()
    {
        bPlayStartMovie = true;
        unlockMaxLevelIndex = 0;
        passMaxLevelIndex = -1;
        listItemInfoString.Clear();
        listEndingString.Clear();
        listUnlockedTips.Clear();
        SaveData();
        ReadData();
        UpdateView();
    }

    /// <summary>Opens all thirty levels, saves, reads back and announces it.</summary>
    public void UnlockAllLevel()
    {
        unlockMaxLevelIndex = 29;
        SaveData();
        ReadData();
        UpdateView();
    }
}
