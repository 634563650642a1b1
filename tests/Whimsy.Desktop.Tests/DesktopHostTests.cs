/*
 * Drives DesktopHost by method name and checks what comes back for video ads, banners, pop-ups,
 * login, links and leaving. A test makes its calls, steps the harness so that panels appear and
 * timers run, clicks the panels by name, and reads the messages in the order they arrived. They
 * are caught by a HostMessageRecorder on an object that bears the bridge's name. Hosts within a
 * test share one engine, settings object and folder, so settings can change under a living host
 * and a second host can stand for the next start.
 */
using Whimsy.Desktop.Host;
using Whimsy.Engine.Messaging;
using Whimsy.Engine.Scene;
using Whimsy.Game.Platform;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>Stands in for the bridge: writes down the host messages it receives.</summary>
public sealed class HostMessageRecorder : Component
{
    public List<string> Messages { get; } = new();

    /// <summary>
    /// Joins the two fields into one short string, such as reward/onClosed, so that a test can
    /// compare a whole sequence at once.
    /// </summary>
    [HostMessage]
    public void CallBackFromAndroid(string json)
    {
        var data = System.Text.Json.JsonSerializer.Deserialize<MesData>(json)!;
        Messages.Add($"{data.adType}/{data.adResulet}");
    }

    [HostMessage]
    public void LoginCallBack(string id) => Messages.Add($"login {id}");
}

public sealed class DesktopHostTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-host-").FullName;
    /// <summary>
    /// The times are set so that tests can stop on either side of them: 4.5 and 5.5 seconds around
    /// the video's 5, 0.3 and 0.6 around the preload's 0.5.
    /// </summary>
    private readonly DesktopHostSettings _settings = new() { RewardVideoSeconds = 5, PreloadSeconds = 0.5, ShowPopups = true };
    private readonly List<string> _opened = new();
    private readonly HostMessageRecorder _bridge;
    private int _flushes;

    public DesktopHostTests()
    {
        // The object takes SDKMgr.ObjectName because the host's messages are addressed to that
        // name; under another name the recorder would hear nothing.
        _bridge = _h.Engine.Instantiate(new ObjectTemplate(new TemplateNode(SDKMgr.ObjectName).With<HostMessageRecorder>())).GetComponent<HostMessageRecorder>()!;
        _h.Step();
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The two callbacks replace the real effects: saving becomes a counter, and opening a link
    /// becomes an entry in _opened that reports success.
    /// </summary>
    private DesktopHost NewHost() => new(_h.Engine, _settings, _folder, () => _flushes++, url =>
    {
        _opened.Add(url);
        return true;
    });

    private List<string> Messages => _bridge.Messages;

    /// <summary>
    /// Searched for afresh on each use, so it turns null once the panel has been closed.
    /// </summary>
    private SceneObject? Video => _h.Engine.FindObject(DesktopHost.VideoPanelName);

    /// <summary>
    /// The two ways to show a video report under different types, and only preReward also sends
    /// onShow.
    /// </summary>
    [Theory]
    [InlineData("showRewardVideoAdForLoad", "preReward/onShow preReward/onReward preReward/onClosed")]
    [InlineData("showRewardVideoAd", "reward/onReward reward/onClosed")]
    public void A_video_watched_to_the_end_pays_and_then_closes(string method, string events)
    {
        var host = NewHost();
        if (method == "showRewardVideoAd") host.Call(method, "提示", 2);
        else host.Call(method);
        _h.Step();
        Assert.NotNull(Video);
        _h.AdvanceSeconds(4.5);
        // At 4.5 of 5 seconds nothing may have been sent, and that includes onShow.
        Assert.Empty(Messages);

        _h.AdvanceSeconds(1);
        _h.Click(DesktopHost.VideoPanelName + "/Close");
        _h.Step(2);
        Assert.Equal(events, string.Join(" ", Messages));
        Assert.Null(Video);
    }

    [Fact]
    public void A_video_closed_early_only_says_it_was_closed()
    {
        NewHost().Call("showRewardVideoAdForLoad");
        _h.AdvanceSeconds(3);
        _h.Click(DesktopHost.VideoPanelName + "/Close");
        // Runs the clock to 8 seconds, past the point where the video would have ended, so a
        // reward paid after closing would show up here.
        _h.AdvanceSeconds(5);
        Assert.Equal(["preReward/onClosed"], Messages);
    }

    [Fact]
    public void Preloads_answer_after_a_short_delay_and_failing_ads_fail_every_request()
    {
        var host = NewHost();
        host.Call("loadRewardVideoAd");
        _h.AdvanceSeconds(0.3);
        Assert.Empty(Messages);
        _h.AdvanceSeconds(0.3);
        Assert.Equal(["preReward/onLoaded"], Messages);

        // Changed after the host was built: it must read the settings at the time of a request,
        // not keep a copy from its start.
        _settings.AdsFail = true;
        host.Call("loadRewardVideoAd");
        host.Call("showRewardVideoAd", "提示", 1);
        _h.AdvanceSeconds(1);
        // The failed show is reported before the failed preload although it was asked for second,
        // so the order here matters.
        Assert.Equal(["preReward/onLoaded", "reward/onFailed", "preReward/onFailed"], Messages);
        Assert.Null(Video);
    }

    [Fact]
    public void The_banner_strip_reports_its_close_and_pop_ups_close_silently()
    {
        var host = NewHost();
        host.Call("showBannerAd", 2);
        host.Call("showPopupAd");
        _h.Step();
        _h.Click(DesktopHost.PopupName + "/Card/Close");
        _h.Click(DesktopHost.BannerName + "/Strip/Close");
        _h.Step(2);
        // Both panels were closed, but only the banner leaves a message.
        Assert.Equal(["banner/onClosed"], Messages);
        Assert.Null(_h.Engine.FindObject(DesktopHost.BannerName));
        Assert.Null(_h.Engine.FindObject(DesktopHost.PopupName));
    }

    [Fact]
    public void Pop_ups_are_off_unless_the_settings_ask_for_them()
    {
        // off in the shipped settings and with no settings file at all
        Assert.False(DesktopSettings.Load(new Dictionary<string, string?>(), RepoPaths.Content).Host.ShowPopups);
        // _folder is still empty here, so this load finds no settings file and falls back to the
        // defaults.
        Assert.False(DesktopSettings.Load(new Dictionary<string, string?>(), _folder).Host.ShowPopups);
        Assert.True(DesktopSettings.Load(new Dictionary<string, string?> { ["Host:ShowPopups"] = "true" }, RepoPaths.Content).Host.ShowPopups);

        // The field above turns pop-ups on for the other tests, so this one has to turn them off.
        _settings.ShowPopups = false;
        NewHost().Call("showPopupAd");
        _h.Step();
        Assert.Null(_h.Engine.FindObject(DesktopHost.PopupName));
    }

    [Fact]
    public void A_pop_up_asked_for_by_an_ending_card_waits_until_the_player_has_left_it()
    {
        // The win and lose panels carry the component that asks for a pop-up when they show.
        var card = _h.Engine.Instantiate(new ObjectTemplate(new TemplateNode("WinPanel").With<MiPopup>()));
        _h.Step();
        var host = NewHost();
        host.Call("showPopupAd");
        host.Call("showPopupAd");
        _h.AdvanceSeconds(3);
        // Two requests and three seconds of waiting bring nothing while the card is active.
        Assert.Null(_h.Engine.FindObject(DesktopHost.PopupName));

        card.SetActive(false);
        _h.Step(2);
        Assert.NotNull(_h.Engine.FindObject(DesktopHost.PopupName));
        _h.Click(DesktopHost.PopupName + "/Card/Close");
        _h.Step(2);
        // Closing one pop-up leaves none, so the two waiting requests were answered by a single
        // one.
        Assert.Null(_h.Engine.FindObject(DesktopHost.PopupName));
    }

    [Fact]
    public void Login_is_confirmed_in_a_panel_and_remembered_for_the_next_start()
    {
        var host = NewHost();
        // No player-id file exists in the fresh folder, so nobody is logged in yet.
        Assert.False(host.Call<bool>("GetISLogin"));
        host.Call("Login");
        _h.Step();
        _h.Click(DesktopHost.LoginPanelName + "/Card/Cancel");
        _h.Step(2);
        host.Call("Login");
        _h.Step();
        _h.Click(DesktopHost.LoginPanelName + "/Card/Confirm");
        _h.Step(2);
        var id = File.ReadAllText(Path.Combine(_folder, "player-id"));
        Assert.Matches("^desktop-[0-9a-f]{16}$", id);
        // Cancelling also answers, with an empty id, which is why the first entry ends after the
        // space.
        Assert.Equal(["login ", $"login {id}"], Messages);

        // A new host on the same folder acts as the next start: it knows the player from the saved
        // file, with no panel to confirm.
        Assert.True(NewHost().Call<bool>("GetISLogin"));
        _h.Step(2);
        Assert.Equal($"login {id}", Messages.Last());
    }

    /// <summary>
    /// Only http and https may reach the opener; a local file, a script and an empty setting must
    /// not.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/more-games", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_link_opens_only_web_addresses(string url, bool opens)
    {
        _settings.JumpUrl = url;
        NewHost().Call("JumpMark");
        Assert.Equal(opens, _opened.Count == 1);
    }

    [Fact]
    public void Leaving_flushes_the_save_then_closes_and_the_platform_questions_come_from_settings()
    {
        // Values other than the defaults of this fixture, so the answers below must come from the
        // settings.
        _settings.Platform = (int)E_Platform.Oppo_danji;
        _settings.QueryAntiAddiction = false;
        var host = NewHost();
        Assert.Equal((int)E_Platform.Oppo_danji, host.Call<int>("GetPlatform_id"));
        Assert.False(host.Call<bool>("queryAntiAddiction"));

        host.Call("ExitGame");
        Assert.Equal(1, _flushes);
        // Quitting is only a request set on the engine, so the test can go on to check it.
        Assert.True(_h.Engine.QuitRequested);
    }
}
