using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Language = Whimsy.Game.Core.GameLanguageManager.SupportedLanguage;

namespace Whimsy.Game.Screens;

/// <summary>The settings panel: language, music and effect volumes, mute, clearing the progress and opening every level.</summary>
public sealed class ConfigPanel : Component
{
    /// <summary>How much one press of a volume control changes the volume.</summary>
    public const float VolumeStep = 0.25f;

    /// <summary>Chinese, English, Japanese, in that order.</summary>
    public Dropdown? dropdownLanguage;

    /// <summary>The note that says what a control did.</summary>
    public Toast? toast;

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
        SceneServices.Of(Engine).Require<MultiLanguageDataMgr>(this).ChangeLanguage(language);
    }

    /// <summary>Toggles the sound.</summary>
    public void Mute() => SceneServices.Of(Engine).Require<SoundManager>(this).Mute();

    /// <summary>Clears the progress (the panel asks the player to confirm first).</summary>
    public void ClearData()
    {
        Data.ClearData();
        toast?.Show("进度已清除提示");
    }

    /// <summary>Opens every level.</summary>
    public void UnlockAllLevel()
    {
        Data.UnlockAllLevel();
        toast?.Show("已解锁全部关卡提示");
    }

    /// <summary>Turns the music up one step.</summary>
    public void MusicLouder() => ChangeVolume(music: true, VolumeStep);

    /// <summary>Turns the music down one step.</summary>
    public void MusicQuieter() => ChangeVolume(music: true, -VolumeStep);

    /// <summary>Turns the effects up one step.</summary>
    public void EffectsLouder() => ChangeVolume(music: false, VolumeStep);

    /// <summary>Turns the effects down one step.</summary>
    public void EffectsQuieter() => ChangeVolume(music: false, -VolumeStep);

    private void ChangeVolume(bool music, float by)
    {
        var sound = SceneServices.Of(Engine).Require<SoundManager>(this);
        if (music) sound.BackgroundMusicVolume = Math.Clamp(MathF.Round((sound.BackgroundMusicVolume + by) / VolumeStep) * VolumeStep, 0f, 1f);
        else sound.EffectSoundVolume = Math.Clamp(MathF.Round((sound.EffectSoundVolume + by) / VolumeStep) * VolumeStep, 0f, 1f);
        sound.Save();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (dropdownLanguage is null) return;
        dropdownLanguage.SetValueWithoutNotify(GameLanguageManager.CurrentIn(Engine) switch
        {
            Language.English => 1,
            Language.Japanese => 2,
            _ => 0,
        });
        AddDisposable(dropdownLanguage.AddListener(ChangeLanguage));
    }

    private GameData Data => (_pm ?? throw new InvalidOperationException("The settings panel has no progress service.")).gameData;
}
