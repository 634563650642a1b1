using Newtonsoft.Json;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Language = Whimsy.Game.Core.GameLanguageManager.SupportedLanguage;

namespace Whimsy.Game.Items;

/// <summary>
/// The text table (key → one text per language) and the language pictures; switches the
/// language, saves the choice, then tells its listeners. One live instance, kept across scenes.
/// </summary>
[SceneService("the start scene (scenes/start.yaml) holds the MultiLanguageDataMgr and keeps it across scenes; open the game through that scene")]
public sealed class MultiLanguageDataMgr : Component
{
    /// <summary>A listener of language changes. (C# cannot name it like the method that switches the language.)</summary>
    public delegate void ChangeLanguageHandler();

    /// <summary>The live instance.</summary>
    public static MultiLanguageDataMgr? Instance => SceneServices.Current?.Optional<MultiLanguageDataMgr>();

    /// <summary>
    /// The live one of <paramref name="engine"/>, for code that knows its engine outside a step. Null
    /// in an engine run without the start scene (a level or screen on its own in tests and tools):
    /// callers then show the key itself.
    /// </summary>
    public static MultiLanguageDataMgr? For(Whimsy.Engine.GameEngine engine) => SceneServices.Of(engine).Optional<MultiLanguageDataMgr>();

    /// <summary>The text table.</summary>
    public Dictionary<string, Dictionary<Language, string>> dictLanguage = new();

    /// <summary>The text table's source (JSON: key → {language name → text}).</summary>
    public TextAsset? textAssetDictionary;

    [Inject] private PlayerManager? _pm;

    [Inject] private ResourceStore? _resources;

    /// <summary>Told after every language change, in the order added.</summary>
    public event ChangeLanguageHandler? ChangeLanguageEvent;

    /// <summary>Whether the table has a row for <paramref name="strKey"/>.</summary>
    public bool Has(string strKey) => dictLanguage.ContainsKey(strKey);

    /// <summary>The text of <paramref name="strKey"/> in the current language; the key itself when it is not in the table, empty when it lacks this language.</summary>
    public string GetString(string strKey)
    {
        if (!dictLanguage.TryGetValue(strKey, out var entry)) return strKey;
        return entry.TryGetValue(Current, out var text) ? text : string.Empty;
    }

    /// <summary>The picture "多语言图片/" + language + "/" + key, or null.</summary>
    public Sprite? GetSprite(string strKey) => _resources?.LoadSprite($"多语言图片/{Current}/{strKey}");

    /// <summary>Switches the language, saves it in the progress record, then tells the listeners.</summary>
    public void ChangeLanguage(Language curLanguage)
    {
        var language = SceneServices.Of(Engine).Require<GameLanguageManager>(this);
        language.CurrentLanguage = curLanguage;
        if (_pm is not null)
        {
            _pm.gameData.curLanguage = curLanguage;
            _pm.gameData.SaveData();
        }
        ChangeLanguageEvent?.Invoke();
    }

    /// <summary>Reads the text table.</summary>
    public void InitDictionary()
    {
        dictLanguage = textAssetDictionary is null
            ? new()
            : JsonConvert.DeserializeObject<Dictionary<string, Dictionary<Language, string>>>(textAssetDictionary.Text) ?? new();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (SceneServices.Of(Engine).Optional<MultiLanguageDataMgr>() is { } other && other != this)
        {
            SceneObject.Destroy();
            return;
        }
        var root = SceneObject;
        while (root.Parent is not null) root = root.Parent;
        Engine.Scenes.KeepAcrossScenes(root);
        SceneServices.Of(Engine).Register(this);
        InitDictionary();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SceneServices.Of(Engine).Unregister(this);
    }

    private Language Current => GameLanguageManager.CurrentIn(Engine);
}
