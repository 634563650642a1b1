/*
 * Checks how a level's hints are shown, bought with a reward video and saved, against a host that
 * records its calls and a small hint table. Open builds the bridge, the manager and the panel and
 * then shows the panel. WatchVideo asks for a hint and plays the host's answers back as messages,
 * and the tests read the cells, the recorded calls and the progress. Progress, language and
 * platform that should affect the first showing must be set before the panel turns active.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Platform;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Game.Tests.Platform;
using Language = Whimsy.Game.Core.GameLanguageManager.SupportedLanguage;

namespace Whimsy.Game.Tests.Screens;

public sealed class HintsPanelTests : IDisposable
{
    /// <summary>
    /// Level 3 has two hints in two languages and level 4 has one in Chinese. No row has Japanese
    /// columns, and level 9 has no row, which makes it a level without hints.
    /// </summary>
    private const string Table = """
        [ { "Level": "3", "Chinese1": "看看窗外", "English1": "Look out of the window", "Chinese2": "数一数", "English2": "Count them" },
          { "Level": "4", "Chinese1": "四" } ]
        """;

    private readonly RecordingHost _host = new();
    private readonly NodeFixture _f;
    private SceneObject _panel = null!;

    /// <summary>
    /// The fixture takes the registry that holds the recording host, so it is built here, after the
    /// field initializers have made _host.
    /// </summary>
    public HintsPanelTests() => _f = new NodeFixture(RecordingHost.Registry(_host));

    public void Dispose() => _f.Dispose();

    private GameData Data => _f.Services.Get<PlayerManager>().gameData;

    private TipsPanel Tips => _panel.GetComponent<TipsPanel>()!;

    private void Open(string level = "3", int platform = 0)
    {
        _host.Platform = platform;
        _f.Make(new TemplateNode("Bridge").With<SDKMgr>(s => s.hostClass = RecordingHost.ClassName));
        var gsm = _f.Make(new TemplateNode("Manager").With<Image>().With<GameSceneManager>()).GetComponent<GameSceneManager>()!;
        gsm.PreScene = new SceneInfo().Named(level);
        static TemplateNode Cell(int n) => new TemplateNode("提示" + n).Add(new TemplateNode("Text").With<Text>());
        // Made inactive, so its first showing waits until the manager holds the level in PreScene.
        _panel = _f.Make(new TemplateNode("Tips") { Active = false }.With<TipsPanel>(t => t.txtTips = new TextAsset("tips.json", Table))
            .Add(Cell(1), Cell(2), Cell(3)));
        _f.H.Step();
        _panel.SetActive(true);
        _f.H.Step();
    }

    private string Cell(int n) => _f.H.TextOf($"Tips/提示{n}/Text");

    private void WatchVideo(int n)
    {
        Tips.GetCurLevelTips(n);
        _f.H.Engine.Host.Send(SDKMgr.ObjectName, "CallBackFromAndroid", """{"adType":"reward","adResulet":"onReward","mes":""}""");
        // The failure comes after the reward and before the next frame; the hint must be kept all
        // the same.
        _f.H.Engine.Host.Send(SDKMgr.ObjectName, "CallBackFromAndroid", """{"adType":"reward","adResulet":"onFailed","mes":""}""");
        _f.H.Step();
    }

    private int Videos => _host.Calls.Count(c => c.StartsWith("showRewardVideoAd", StringComparison.Ordinal));

    [Fact]
    public void A_level_still_being_made_sells_no_hints()
    {
        Open(level: "9");
        Assert.Equal(["本关暂无提示", "本关暂无提示", "本关暂无提示"], new[] { Cell(1), Cell(2), Cell(3) });
        Tips.GetCurLevelTips(1);
        Assert.Equal(0, Videos);
        Assert.Empty(Data.listUnlockedTips);
    }

    [Fact]
    public void Hints_are_bought_in_order_with_a_watched_video_saved_and_never_bought_twice()
    {
        Open();
        Assert.Equal(["观看视频获得提示", "观看视频获得提示", "观看视频获得提示"], new[] { Cell(1), Cell(2), Cell(3) });

        // Hint 2 is refused while hint 1 is not bought, and the refusal must come before a video
        // is asked for.
        Tips.GetCurLevelTips(2);
        Assert.Equal(0, Videos);

        WatchVideo(1);
        Assert.Equal("看看窗外", Cell(1));
        Assert.Equal("3-1", Data.listUnlockedTips.Last());
        var saved = _f.Save.GetValue<GameData?>(_f.Services.Get<PlayerManager>()._settings.GameDataID, null)!;
        Assert.Contains("3-1", saved.listUnlockedTips);

        Tips.GetCurLevelTips(1);
        Assert.Equal(1, Videos);
        WatchVideo(2);
        Assert.Equal("数一数", Cell(2));
        Assert.Equal(2, Videos);
    }

    [Fact]
    public void A_video_closed_early_buys_nothing()
    {
        Open();
        Tips.GetCurLevelTips(1);
        _f.H.Engine.Host.Send(SDKMgr.ObjectName, "CallBackFromAndroid", """{"adType":"reward","adResulet":"onClosed","mes":""}""");
        _f.H.Step();
        Assert.Empty(Data.listUnlockedTips);
        Assert.Equal("观看视频获得提示", Cell(1));
    }

    [Fact]
    public void Bought_hints_show_in_the_language_of_the_moment_and_missing_columns_are_empty()
    {
        Data.listUnlockedTips.AddRange(["3-1", "3-2"]);
        _f.Services.Get<GameLanguageManager>().CurrentLanguage = Language.Japanese;
        Open();
        // A bought hint without a column for the language shows as empty text; it falls back
        // neither to another language nor to the offer of a video.
        Assert.Equal(["", ""], new[] { Cell(1), Cell(2) });

        _f.Services.Get<GameLanguageManager>().CurrentLanguage = Language.English;
        // Hiding and showing again makes the panel read the language anew.
        _panel.SetActive(false);
        _panel.SetActive(true);
        Assert.Equal(["Look out of the window", "Count them"], new[] { Cell(1), Cell(2) });
        _f.Services.Get<GameLanguageManager>().CurrentLanguage = Language.Chinese;
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData((int)E_Platform.Oppo, 2)]
    [InlineData((int)E_Platform.XiaoMi, 0)]
    public void Each_showing_asks_for_a_banner_except_on_the_timed_banner_platform(int platform, int banners)
    {
        Open(platform: platform);
        _panel.SetActive(false);
        _panel.SetActive(true);
        // Open shows the panel once and the lines above once more, hence two banners, or none on
        // XiaoMi.
        Assert.Equal(banners, _host.Calls.Count(c => c == "showBannerAd(2)"));
    }
}
