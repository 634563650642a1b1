using Whimsy.Engine;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop;

/// <summary>
/// The level designer's way in: <c>--lang</c> sets the language of the run and <c>--level N</c>
/// opens level N as soon as the game scene is up (after the start scene has brought the text
/// table), with the levels up to N unlocked.
/// </summary>
public static class DesignerStart
{
    /// <summary>The game scene's build index.</summary>
    public const int GameScene = 2;

    /// <summary>The language names of <c>--lang</c>.</summary>
    public static readonly IReadOnlyDictionary<string, GameLanguageManager.SupportedLanguage> Languages = new Dictionary<string, GameLanguageManager.SupportedLanguage>(StringComparer.Ordinal)
    {
        ["zh"] = GameLanguageManager.SupportedLanguage.Chinese,
        ["en"] = GameLanguageManager.SupportedLanguage.English,
        ["ja"] = GameLanguageManager.SupportedLanguage.Japanese,
    };

    /// <summary>Applies the language and, once the start scene is up, takes the game to the level; call before the first scene loads.</summary>
    public static void Apply(GameEngine engine, GameServices services, DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(settings);
        var data = services.Get<PlayerManager>().gameData;
        if (settings.Lang is { } lang)
        {
            var language = Languages[lang];
            data.curLanguage = language;
            services.Get<GameLanguageManager>().CurrentLanguage = language;
        }
        if (settings.Level is not { } level) return;
        data.unlockMaxLevelIndex = Math.Max(data.unlockMaxLevelIndex, level - 1);
        var stage = 0;
        engine.AddLateSystem(() =>
        {
            switch (stage)
            {
                case 0 when engine.Scenes.ActiveSceneIndex == 0:
                    engine.Scenes.LoadSceneAsync(GameScene);
                    stage = 1;
                    break;
                case 1 when engine.Scenes.ActiveSceneIndex == GameScene && Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>() is { } gsm:
                    stage = 2;
                    if (level > gsm.listSceneInfo.Count)
                    {
                        engine.Log.LogError($"--level {level}: the game has {gsm.listSceneInfo.Count} levels");
                        return;
                    }
                    gsm.ShowScene(level - 1);
                    engine.Log.Log($"Opening level {level} for the designer");
                    break;
            }
        });
    }
}
