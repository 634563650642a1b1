/*
 * Exercises SDKMgr from both sides: tests call its public methods and read the host calls these
 * cause, then play the host by sending messages back and read the resulting state. The host is a
 * recording object registered with the fixture, so no device is involved. Each test calls Start
 * first, since that sets the platform and creates the bridge object. After it, AdEvent and
 * HostSays deliver the host's answers one frame at a time. Time-based rules for pop-ups and
 * banners are checked by advancing the harness clock to just before and just after the limit.
 */
using Whimsy.Engine.Scene;
using Whimsy.Game.Platform;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Platform;

public sealed class SDKMgrTests : IDisposable
{
    private readonly RecordingHost _host = new();
    private readonly NodeFixture _f;
    private SDKMgr _sdk = null!;

    /// <summary>
    /// The registry has to be handed over here because the fixture builds all game services in its
    /// own constructor. The field initializer has already created the host by then, so tests can
    /// still change its properties before Start.
    /// </summary>
    public SDKMgrTests() => _f = new NodeFixture(RecordingHost.Registry(_host));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the platform before the object exists, because the manager picks up its platform
    /// settings while starting. The login panel goes in as a child of the bridge, so tests find it
    /// below the manager's object. The frame stepped at the end lets the components start before a
    /// test uses them.
    /// </summary>
    private SDKMgr Start(int platform = 0, TemplateNode? loginPanel = null)
    {
        _host.Platform = platform;
        var root = new TemplateNode("Bridge").With<SDKMgr>(s => s.hostClass = RecordingHost.ClassName);
        if (loginPanel is not null) root.Add(loginPanel);
        _sdk = _f.Make(root).GetComponent<SDKMgr>()!;
        _f.H.Step();
        return _sdk;
    }

    /// <summary>
    /// Addresses the message by object name, not by reference, so it arrives only if the manager's
    /// object goes by SDKMgr.ObjectName, although Start creates it as "Bridge". The extra frame
    /// lets the effects settle before the asserts.
    /// </summary>
    private void HostSays(string method, string payload)
    {
        _f.H.Engine.Host.Send(SDKMgr.ObjectName, method, payload);
        _f.H.Step();
    }

    /// <summary>
    /// The key "adResulet" is part of the message format and must keep this spelling. For example,
    /// ("reward", "onClosed") sends {"adType":"reward","adResulet":"onClosed","mes":"test"}.
    /// </summary>
    private void AdEvent(string type, string result) => HostSays("CallBackFromAndroid", $$"""{"adType":"{{type}}","adResulet":"{{result}}","mes":"test"}""");

    private int PopupsShown => _host.Calls.Count(c => c == "showPopupAd()");

    /// <summary>
    /// The last row uses a number that the other rows don't cover and expects the 30 second
    /// interval.
    /// </summary>
    [Theory]
    [InlineData((int)E_Platform.GuangGao, 300)]
    [InlineData((int)E_Platform.Other, 60)]
    [InlineData((int)E_Platform.XiaoMi, 60)]
    [InlineData((int)E_Platform.Oppo_danji, 60)]
    [InlineData(12345, 30)]
    public void Pop_ups_wait_the_platforms_interval_after_start_and_after_each_one_shown(int platform, int seconds)
    {
        var sdk = Start(platform);
        Assert.Equal("SDKMgr", sdk.SceneObject.Name);
        Assert.Equal(seconds, sdk.popUpTime);

        // With an interval of 60, this asks at 59 seconds and gets nothing.
        _f.H.AdvanceSeconds(seconds - 1, 0.25f);
        sdk.ShowPopupAd();
        Assert.Equal(0, PopupsShown);

        // At 60.5 seconds the first call shows a pop-up and restarts the wait, so the second call
        // in the same frame is dropped.
        _f.H.AdvanceSeconds(1.5, 0.25f);
        sdk.ShowPopupAd();
        sdk.ShowPopupAd();
        Assert.Equal(1, PopupsShown);

        // The wait is counted from the pop-up shown, so another full interval has to pass before
        // the second one.
        _f.H.AdvanceSeconds(seconds + 0.5, 0.25f);
        sdk.ShowPopupAd();
        Assert.Equal(2, PopupsShown);
    }

    [Theory]
    [InlineData((int)E_Platform.GuangGao, true, "")]
    [InlineData((int)E_Platform.Other, false, "ExitGame()")]
    [InlineData((int)E_Platform.Oppo, false, "ExitGame()")]
    public void Leaving_quits_directly_only_on_the_advertising_build(int platform, bool quitsDirectly, string hostCall)
    {
        Start(platform).ExitGame();
        Assert.Equal(quitsDirectly, _f.H.Engine.QuitRequested);
        // Joining the matches also catches a repeated call: none gives an empty string, and two
        // would give "ExitGame() ExitGame()".
        Assert.Equal(hostCall, string.Join(" ", _host.Requests.Where(c => c == "ExitGame()")));
    }

    [Fact]
    public void A_preloaded_video_is_shown_without_arguments_and_pays_the_stored_reward_when_watched()
    {
        var sdk = Start();
        // Starting the manager already asks for the first preload, before anyone wants a video.
        Assert.Equal(["loadRewardVideoAd()"], _host.Requests);
        var paid = new List<string>();

        AdEvent("preReward", "onLoaded");
        // The preloaded show call carries no arguments, so the manager itself has to keep the
        // name, count and callback until the reward event arrives.
        sdk.ShowRewardVideoAd("提示", 2, (name, count) => paid.Add($"{name} {count}"));
        Assert.Equal("showRewardVideoAdForLoad()", _host.Requests.Last());
        // Showing uses up the preload, so the flag drops at once and does not wait for the video
        // to close.
        Assert.False(sdk.PreRewardIsLoadFinish);

        AdEvent("preReward", "onShow");
        Assert.Empty(paid);
        AdEvent("preReward", "onReward");
        Assert.Equal(["提示 2"], paid);

        // Closing the preloaded video is what asks for the next one.
        AdEvent("preReward", "onClosed");
        Assert.Equal("loadRewardVideoAd()", _host.Requests.Last());
        Assert.True(sdk.preRewardIsStar);
    }

    [Fact]
    public void Without_a_preload_the_direct_video_gets_name_and_count_and_stays_closed_until_it_fails()
    {
        var sdk = Start();
        AdEvent("preReward", "onFailed");
        var paid = new List<string>();
        void Pay(string name, int count) => paid.Add($"{name} {count}");

        sdk.ShowRewardVideoAd("提示", 2, Pay);
        // The failed preload is not retried by its own event: the second load comes after the
        // direct video, as part of the show request.
        Assert.Equal(["loadRewardVideoAd()", "showRewardVideoAd(提示,2)", "loadRewardVideoAd()"], _host.Requests);

        // The direct video is still open, so this request reaches neither the host nor the
        // callback, and the count of requests stays at three.
        sdk.ShowRewardVideoAd("提示", 3, Pay);
        Assert.Equal(3, _host.Requests.Count());
        Assert.Empty(paid);

        // A failure pays nothing but opens the way for the next request.
        AdEvent("reward", "onFailed");
        Assert.Empty(paid);
        sdk.ShowRewardVideoAd("提示", 3, Pay);
        Assert.Equal("showRewardVideoAd(提示,3)", _host.Requests.Last());
        AdEvent("reward", "onReward");
        Assert.Equal(["提示 3"], paid);

        // Once the direct video has closed, the next request is served again.
        sdk.ShowRewardVideoAd("提示", 1, Pay);
        // The reward alone does not reopen the way. The request is dropped until the closed event
        // has come, so the count stays at four.
        Assert.Equal(4, _host.Requests.Count());
        AdEvent("reward", "onClosed");
        sdk.ShowRewardVideoAd("提示", 1, Pay);
        Assert.Equal("showRewardVideoAd(提示,1)", _host.Requests.Last());
        Assert.Equal(5, _host.Requests.Count());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    [InlineData("""{"adType":"reward"}""")]
    [InlineData("""{"adType":"video","adResulet":"onReward"}""")]
    [InlineData("""{"adType":7,"adResulet":"onReward"}""")]
    [InlineData("""{"adType":"reward","adResulet":"onWhatever"}""")]
    [InlineData("""{"adType":"popup","adResulet":"onReward"}""")]
    [InlineData("""{"adType":"banner","adResulet":"onLoaded"}""")]
    [InlineData("""{"adType":"reward","adResulet":"onLoaded"}""")]
    [InlineData("""{"adType":"reward","adResulet":"onReward","mes":"LONE-SURROGATE"}""")]
    public void Malformed_or_unexpected_events_are_logged_and_change_nothing(string json)
    {
        // A host may hand over text that is not valid UTF-16; test data cannot carry it, so it is put in here.
        json = json.Replace("LONE-SURROGATE", "\ud800", StringComparison.Ordinal);
        var sdk = Start();
        var paid = 0;
        sdk.ShowRewardVideoAd("提示", 1, (_, _) => paid++);
        // Taken after a direct video was requested, so a reward is pending and a wrongly accepted
        // event would show up as a payment or a changed flag. The number of host calls is included
        // to catch an unwanted request.
        var before = (sdk.isCanShowRewardVideo, sdk.PreRewardIsLoadFinish, sdk.preRewardIsStar, sdk.bannerScene.isClose, _host.Calls.Count);
        var logged = _f.H.Logs.Count;

        HostSays("CallBackFromAndroid", json);

        Assert.Equal(before, (sdk.isCanShowRewardVideo, sdk.PreRewardIsLoadFinish, sdk.preRewardIsStar, sdk.bannerScene.isClose, _host.Calls.Count));
        Assert.Equal(0, paid);
        // More than one new entry is needed, so logging just the raw event would not pass.
        Assert.True(_f.H.Logs.Count > logged + 1, "the event and what was wrong with it are logged");
        Assert.DoesNotContain(_f.H.Exceptions, l => l.Message.Contains(nameof(ArgumentException), StringComparison.Ordinal));
    }

    /// <summary>
    /// An unknown type and an absent one end in the same message, hence the count of two.
    /// </summary>
    [Fact]
    public void Unknown_and_missing_types_say_so()
    {
        Start();
        HostSays("CallBackFromAndroid", """{"adType":"video","adResulet":"onShow"}""");
        HostSays("CallBackFromAndroid", """{"adResulet":"onShow"}""");
        Assert.Equal(2, _f.H.Logs.Count(l => l.Message == "未知的类型"));
    }

    [Fact]
    public void On_the_timed_banner_platform_a_banner_is_asked_for_30_seconds_after_start_and_after_each_close()
    {
        var sdk = Start((int)E_Platform.XiaoMi);
        // Counts only calls with the argument 2, so a banner requested with another argument would
        // not be seen here.
        int Banners() => _host.Calls.Count(c => c == "showBannerAd(2)");
        _f.H.AdvanceSeconds(29.5, 0.25f);
        Assert.Equal(0, Banners());
        _f.H.AdvanceSeconds(1, 0.25f);
        Assert.Equal(1, Banners());
        Assert.False(sdk.bannerScene.isClose);

        // An open banner does not start the wait again: a whole minute adds no request, and the 30
        // seconds run from the closed event.
        _f.H.AdvanceSeconds(60, 0.25f);
        Assert.Equal(1, Banners());
        AdEvent("banner", "onClosed");
        _f.H.AdvanceSeconds(30.5, 0.25f);
        Assert.Equal(2, Banners());
    }

    [Fact]
    public void Login_keeps_the_id_and_hides_the_panel_and_an_empty_answer_shows_it_again()
    {
        var panel = new TemplateNode("LoginPanel").With<Login>();
        var sdk = Start(loginPanel: panel);
        var login = sdk.SceneObject.Find("LoginPanel")!;
        Assert.True(login.ActiveSelf);

        // The call only asks the host. The panel and the login state change later, when
        // LoginCallBack brings the answer.
        login.GetComponent<Login>()!.LoginGame();
        Assert.Equal("Login()", _host.Requests.Last());
        HostSays("LoginCallBack", "");
        Assert.True(login.ActiveSelf);
        Assert.False(sdk.isLogin);
        Assert.Null(sdk.token_id);

        HostSays("LoginCallBack", "player-7");
        Assert.False(login.ActiveSelf);
        Assert.True(sdk.isLogin);
        Assert.Equal("player-7", sdk.token_id);
    }

    [Fact]
    public void A_host_that_is_already_logged_in_hides_the_login_panel_at_once()
    {
        // Has to be set before Start, because the panel is expected to be hidden after the very
        // first frame.
        _host.LoggedIn = true;
        var sdk = Start(loginPanel: new TemplateNode("LoginPanel").With<Login>());
        Assert.False(sdk.SceneObject.Find("LoginPanel")!.ActiveSelf);
    }
}
