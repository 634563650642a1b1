using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Language = Whimsy.Game.Core.GameLanguageManager.SupportedLanguage;

namespace Whimsy.Game.Screens;

/// <summary>The settings panel: language, sound, clearing the progress and opening every level.</summary>
public sealed class ConfigPanel : Component
{
    /// <summary>Chinese, English, Japanese, in that order.</summary>
    public Dropdown? dropdownLanguage;

    [Inject] private PlayerManager? _pm;

    /// <summary>The drop-down's choice: 1 English, 2 Japanese, anything else Chinese.</summary>
    public void ChangeLanguage(int value)
    {
        var language = value switch
        {
            1 => Language.English,
            2 => Language.Japanese,
            _ => Language.Chinese,
        };
        (MultiLanguageDataMgr.For(Engine) ?? throw new InvalidOperationException("There is no text table in the game.")).ChangeLanguage(language);
    }

    /// <summary>Toggles the sound.</summary>
    public void Mute() => (Engine.Singletons.Find<SoundManager>() ?? throw new InvalidOperationException("There is no sound manager in the game.")).Mute();

    /// <summary>Clears the progress.</summary>
    public void ClearData() => Data.ClearData();

    /// <summary>Opens every level.</summary>
    public void UnlockAllLevel() => Data.UnlockAllLevel();

    /// <inheritdoc />
    protected override void Start()
    {
        if (dropdownLanguage is null) return;
        dropdownLanguage.SetValueWithoutNotify(Engine.Singletons.Find<GameLanguageManager>()?.CurrentLanguage switch
        {
            Language.English => 1,
            Language.Japanese => 2,
            _ => 0,
        });
        AddDisposable(dropdownLanguage.AddListener(ChangeLanguage));
    }

    private GameData Data => (_pm ?? throw new InvalidOperationException("The settings panel has no progress service.")).gameData;
}
