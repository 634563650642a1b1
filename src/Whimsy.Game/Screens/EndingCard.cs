using System.Globalization;
using Newtonsoft.Json;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;

namespace Whimsy.Game.Screens;

/// <summary>
/// The ending a level ended in, on its win or lose panel: the ending's picture, name and one-line
/// joke in the current language, a "new" mark the first time it is found, and how many endings of
/// the level and of the game are found. Its children: "imgEnd", "txtName", "txtDes", "imgNew",
/// "txtCount".
/// </summary>
public sealed class EndingCard : Component
{
    /// <summary>The ending table (the gallery's).</summary>
    public TextAsset? txtEndingDes;

    [Inject] private ResourceStore? _resources;

    [Inject] private PlayerManager? _pm;

    private List<Dictionary<string, string>> _rows = new();

    /// <summary>The keys of the table's endings, in order.</summary>
    public IEnumerable<string> Endings => _rows.Select(r => r.GetValueOrDefault("结局ID", ""));

    /// <inheritdoc />
    protected override void Awake()
    {
        if (txtEndingDes is not null)
            _rows = JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(txtEndingDes.Text) ?? new();
    }

    /// <inheritdoc />
    protected override void OnEnable() => Show();

    /// <summary>Fills the card from the ending the scene manager noted last.</summary>
    public void Show()
    {
        var gsm = SceneServices.Of(Engine).Require<GameSceneManager>(this);
        if (gsm.LastEnding is not { } key) return;
        var prefix = GameLanguageManager.CurrentIn(Engine) switch
        {
            GameLanguageManager.SupportedLanguage.English => "英文",
            GameLanguageManager.SupportedLanguage.Japanese => "日文",
            _ => "中文",
        };
        var row = _rows.FirstOrDefault(r => r.GetValueOrDefault("结局ID") == key) ?? new();
        SetText("txtName", row.GetValueOrDefault(prefix + "名称", key));
        SetText("txtDes", row.GetValueOrDefault(prefix + "描述", ""));
        if (SceneObject.Find("imgEnd")?.GetComponent<Image>() is { } picture) picture.Sprite = _resources?.LoadSprite("Endings/大图/" + key);
        SceneObject.Find("imgNew")?.SetActive(gsm.LastEndingIsNew);

        var found = _pm?.gameData.listEndingString ?? new List<string>();
        var level = key.Split('-')[0] + "-";
        var ofLevel = Endings.Count(e => e.StartsWith(level, StringComparison.Ordinal));
        var foundOfLevel = Endings.Count(e => e.StartsWith(level, StringComparison.Ordinal) && (found.Contains(e) || e == key));
        var foundAll = Endings.Count(e => found.Contains(e) || e == key);
        var format = MultiLanguageDataMgr.For(Engine)?.GetString(CountKey) ?? CountKey;
        SetText("txtCount", string.Format(CultureInfo.InvariantCulture, format, foundOfLevel, ofLevel, foundAll, _rows.Count));
    }

    /// <summary>The text of the count line: {0}/{1} endings of this level, {2}/{3} of the game.</summary>
    public const string CountKey = "结局计数";

    private void SetText(string child, string text)
    {
        if (SceneObject.Find(child)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
