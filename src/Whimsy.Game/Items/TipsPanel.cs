using System.Globalization;
using Newtonsoft.Json;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Platform;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Items;

/// <summary>
/// The hints panel of the level on screen: the cells "提示1", "提示2", … show the hints already
/// bought and invite the player to watch a video for the others. Hints are bought in order, each
/// with one rewarded video watched to the end, and saved with the progress.
/// </summary>
public sealed class TipsPanel : Component
{
    /// <summary>Name prefix of the hint cells.</summary>
    public const string CellPrefix = "提示";

    /// <summary>Key of the invitation shown in a hint not yet bought.</summary>
    public const string WatchVideoKey = "观看视频获得提示";

    /// <summary>The hints table: rows with "Level" and columns language name + hint number.</summary>
    public TextAsset? txtTips;

    /// <summary>Level name → row.</summary>
    public Dictionary<string, Dictionary<string, string>> dictAllTips = new();

    [Inject] private PlayerManager? _pm;
    [Inject] private GameSceneManager? _gsm;

    private GameData Data => (_pm ?? throw new InvalidOperationException("The hints panel has no progress service.")).gameData;

    private string Level => _gsm?.PreScene?.Name ?? string.Empty;

    /// <summary>Reads the hints table.</summary>
    public void Init()
    {
        dictAllTips = new();
        if (txtTips is null) return;
        var rows = JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(txtTips.Text) ?? [];
        foreach (var row in rows)
        {
            var level = row.TryGetValue("Level", out var name) ? name : string.Empty;
            if (!dictAllTips.TryAdd(level, row)) throw new InvalidOperationException($"{txtTips.Path}: level {level} has two rows of hints.");
        }
    }

    /// <summary>Writes every cell: the hint if bought, else the invitation.</summary>
    public void UpdateTips()
    {
        var level = Level;
        foreach (var cell in SceneObject.GetDescendants(includeInactive: true).Where(o => o.Name.StartsWith(CellPrefix, StringComparison.Ordinal)))
        {
            var n = cell.Name[CellPrefix.Length..];
            var text = FirstText(cell);
            if (text is null) continue;
            // A level still being made has no hints: nothing is offered for a video.
            text.Content = !HasTips(level) ? Localised(NoTipsKey) : IsTipsUnlocked(level + "-" + n) ? GetTips(level, n) : Localised(WatchVideoKey);
        }
    }

    /// <summary>The note shown instead of hints on a level that has none yet.</summary>
    public const string NoTipsKey = "本关暂无提示";

    /// <summary>Whether <paramref name="strLevel"/> has hints (a level still being made has none).</summary>
    public bool HasTips(string strLevel) => dictAllTips.ContainsKey(strLevel);

    /// <summary>Whether the hint <paramref name="strTipsID"/> ("level-n") has been bought.</summary>
    public bool IsTipsUnlocked(string strTipsID) => Data.listUnlockedTips.Contains(strTipsID);

    /// <summary>Hint <paramref name="strTipIndex"/> of <paramref name="strLevel"/> in the current language; empty when missing.</summary>
    public string GetTips(string strLevel, string strTipIndex)
    {
        if (!dictAllTips.TryGetValue(strLevel, out var row)) return string.Empty;
        var language = GameLanguageManager.CurrentIn(Engine);
        return row.TryGetValue(language + strTipIndex, out var tip) ? tip : string.Empty;
    }

    /// <summary>A hint cell's control: buys hint <paramref name="nTipIndex"/> with a video, after the previous one.</summary>
    public void GetCurLevelTips(int nTipIndex)
    {
        Engine.Log.Log("点击提示");
        var level = Level;
        if (!HasTips(level) || IsTipsUnlocked(level + "-" + Number(nTipIndex))) return;
        if (nTipIndex > 1 && !IsTipsUnlocked(level + "-" + Number(nTipIndex - 1))) return;
        SDKMgr.GetInstance(Engine).ShowRewardVideoAd(CellPrefix, nTipIndex, SetTips);
    }

    /// <summary>The reward of a watched video: shows hint <paramref name="nTipIndex"/> and saves it as bought.</summary>
    public void SetTips(string itemName, int nTipIndex)
    {
        Engine.Log.Log("加载答案");
        var level = Level;
        var id = level + "-" + Number(nTipIndex);
        var tip = GetTips(level, Number(nTipIndex));
        var cell = SceneObject.Children.FirstOrDefault(c => c.Name == CellPrefix + Number(nTipIndex));
        if (cell is null) return;
        if (FirstText(cell) is { } text) text.Content = tip;
        Data.listUnlockedTips.Add(id);
        Data.SaveData();
    }

    /// <inheritdoc />
    protected override void Awake() => Init();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        UpdateTips();
        Engine.Log.Log("植入banner");
        var sdk = SDKMgr.GetInstance(Engine);
        if (sdk.GetPlatform_id() != (int)E_Platform.XiaoMi) sdk.BannerAdShow(2);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static Text? FirstText(SceneObject cell) => cell.GetComponent<Text>() ?? cell.GetComponentInChildren<Text>();

    private string Localised(string key) => MultiLanguageDataMgr.For(Engine)?.GetString(key) ?? key;
}
