/*
 * Serves the game's named host calls by drawing panels in the engine's own window and answering
 * with messages. A call is matched by its string name; the panel methods build a root object
 * through Overlay, wire its buttons with OnClick and remove it with Close. Outcomes travel back
 * through Send, advertisement outcomes through AdEvent as JSON. The root objects' names double as
 * state, because finding one by name is how the video, banner and pop-up code knows that it is
 * already showing. Login rests on a flag for this run and on the player id file, which outlives
 * it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Platform;

namespace Whimsy.Desktop.Host;

/// <summary>
/// The host application of the desktop build. It answers the bridge's host methods the way a
/// phone's host does, but shows everything in the game window: a login panel, simulated rewarded
/// videos with a countdown, a banner strip and pop-up panels. Answers go back as host messages.
/// </summary>
public sealed class DesktopHost : IHostBridge, IWebPageHost
{
    /// <summary>Root object of the login panel.</summary>
    public const string LoginPanelName = "HostLogin";

    /// <summary>Root object of the simulated video.</summary>
    public const string VideoPanelName = "HostRewardVideo";

    /// <summary>Root object of the banner strip.</summary>
    public const string BannerName = "HostBanner";

    /// <summary>Root object of the pop-up advertisement.</summary>
    public const string PopupName = "HostPopup";

    private static readonly Color Ink = Color.FromHex("#3B3A6B");
    private static readonly Color Paper = Color.FromHex("#FFF8EC");
    private static readonly Color Accent = Color.FromHex("#E98A3C");
    private static readonly Color Muted = Color.FromHex("#8A7F73");

    private readonly GameEngine _engine;
    private readonly DesktopHostSettings _settings;
    /// <summary>
    /// This file is also the record of an earlier login: RestoreLogin looks only at whether it
    /// exists, and PlayerId creates it when the first login asks for the id.
    /// </summary>
    private readonly string _playerIdFile;
    private readonly Action _flushSave;
    private readonly Func<string, bool> _openBrowser;
    /// <summary>
    /// Set by a confirmed or a restored login and not cleared again during the run.
    /// </summary>
    private bool _loggedIn;
    /// <summary>
    /// True while a pop-up request waits for the ending card to go, so that further requests do not
    /// start a second waiting routine.
    /// </summary>
    private bool _popupWaiting;

    /// <summary>
    /// A host in <paramref name="engine"/>'s window. The player id lives in
    /// <paramref name="dataFolder"/>; <paramref name="flushSave"/> runs before leaving;
    /// <paramref name="openBrowser"/> opens a link (the system browser when null).
    /// </summary>
    public DesktopHost(GameEngine engine, DesktopHostSettings settings, string dataFolder, Action flushSave, Func<string, bool>? openBrowser = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _playerIdFile = Path.Combine(dataFolder ?? throw new ArgumentNullException(nameof(dataFolder)), "player-id");
        _flushSave = flushSave ?? throw new ArgumentNullException(nameof(flushSave));
        _openBrowser = openBrowser ?? OpenInSystemBrowser;
    }

    /// <inheritdoc />
    public void Call(string method, params object[] args)
    {
        // The arguments are not read; the name alone picks the action. An unknown name is only
        // logged here, while the overload that returns a value throws, having no answer to give.
        switch (method)
        {
            case "Login": ShowLogin(); break;
            case "showBannerAd": ShowBanner(); break;
            case "bannerAdClose": Close(BannerName); break;
            case "showPopupAd": ShowPopup(); break;
            case "loadRewardVideoAd": Preload(); break;
            case "showRewardVideoAdForLoad": ShowVideo("preReward"); break;
            case "showRewardVideoAd": ShowVideo("reward"); break;
            case "ExitGame": ExitGame(); break;
            case "JumpMark": Jump(); break;
            default: _engine.Log.LogWarning($"The desktop host has no method {method}"); break;
        }
    }

    /// <inheritdoc />
    public T Call<T>(string method, params object[] args)
    {
        object answer = method switch
        {
            "GetPlatform_id" => _settings.Platform,
            "queryAntiAddiction" => _settings.QueryAntiAddiction,
            "GetISLogin" => RestoreLogin(),
            _ => throw new ArgumentException($"The desktop host's method {method} returns nothing.", nameof(method)),
        };
        // The answer is held as an object, so a value type must be asked for as exactly its own
        // type: GetISLogin boxes a bool, and asking for it as an int throws InvalidCastException.
        return (T)answer;
    }

    /// <summary>The player id of this machine's player, made the first time it is needed.</summary>
    public string PlayerId()
    {
        if (File.Exists(_playerIdFile))
        {
            var kept = File.ReadAllText(_playerIdFile).Trim();
            // A file that is empty or holds only white space counts as having no id, and a new one
            // is written over it.
            if (kept.Length > 0) return kept;
        }
        // Eight random bytes become sixteen hex digits, so an id is 24 characters long with its
        // prefix.
        var id = "desktop-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        try
        {
            Whimsy.Engine.Storage.AtomicFile.Write(_playerIdFile, System.Text.Encoding.UTF8.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written keeps no id; this run still has one.
        }
        return id;
    }

    // A player who logged in before is logged in again at start, as a phone's host restores its session.
    private bool RestoreLogin()
    {
        // A repeated query answers without sending the login message again; only the query that
        // restores the session sends it.
        if (_loggedIn) return true;
        if (!File.Exists(_playerIdFile)) return false;
        // Set before the message goes out, so a login query made while that message is handled
        // already gets true.
        _loggedIn = true;
        Send("LoginCallBack", PlayerId());
        return true;
    }

    private void ShowLogin()
    {
        // A player already logged in gets the same message at once, with no panel.
        if (_loggedIn)
        {
            Send("LoginCallBack", PlayerId());
            return;
        }
        var panel = Overlay(LoginPanelName, Card(new Vector2(600, 460),
            Label("Title", new Vector2(0, 150), new Vector2(540, 70), "登录 · Log in · ログイン", 40, Ink),
            Label("Note", new Vector2(0, 50), new Vector2(540, 110), "在这台电脑上以本机玩家登录。\nLog in as this computer's player.", 26, Muted),
            Control("Confirm", new Vector2(-140, -130), "登录 Log in", Accent),
            Control("Cancel", new Vector2(140, -130), "取消 Cancel", Muted)));
        OnClick(panel, "Card/Confirm", () =>
        {
            _loggedIn = true;
            Close(LoginPanelName);
            Send("LoginCallBack", PlayerId());
        });
        OnClick(panel, "Card/Cancel", () =>
        {
            Close(LoginPanelName);
            // Cancelling answers through the same message with an empty payload. The flag stays
            // false, so the next Login shows the panel again.
            Send("LoginCallBack", string.Empty);
        });
    }

    /// <summary>
    /// Nothing is loaded: after the configured real-time delay the outcome is reported as a
    /// preReward event. ShowVideo does not check that a preload came first.
    /// </summary>
    private void Preload()
        => _engine.Routines.Start(Wait.After(Wait.RealSeconds(_settings.PreloadSeconds), () => AdEvent("preReward", _settings.AdsFail ? "onFailed" : "onLoaded")), "desktop host preload");

    /// <summary>
    /// The type is echoed in each event of this video, which lets the receiver tell the preloaded
    /// kind (preReward) from the direct one (reward).
    /// </summary>
    private void ShowVideo(string type)
    {
        // A request made while a video is showing fails at once and leaves the running one
        // untouched.
        if (_settings.AdsFail || _engine.FindObject(VideoPanelName) is not null)
        {
            AdEvent(type, "onFailed");
            return;
        }
        var panel = Overlay(VideoPanelName,
            new TemplateNode("Screen") { Size = new Vector2(4000, 4000) }.With<Image>(i => i.Color = Color.FromHex("#101018F0")),
            Label("Title", new Vector2(0, 420), new Vector2(640, 80), "模拟广告 · Simulated ad · 広告", 38, Color.White),
            new TemplateNode("Reel") { Position = new Vector2(0, 60), Size = new Vector2(560, 420) }.With<Image>(i => i.Color = Color.FromHex("#457B9D"))
                .Add(Label("Picture", Vector2.Zero, new Vector2(520, 380), "▶", 160, Color.FromHex("#F1FAEE"))),
            Label("Countdown", new Vector2(0, -260), new Vector2(640, 70), "", 34, Color.White),
            Control("Close", new Vector2(230, 570), "× 关闭", Muted));
        var countdown = panel.Find("Countdown")!.GetComponent<Text>()!;
        // Shared by the two callbacks below and used only for the closing log line; the reward
        // itself is sent when the countdown ends, not when the panel closes.
        var watched = false;
        var routine = _engine.Routines.Start(Countdown(countdown, () =>
        {
            watched = true;
            // Watched to the end, a preReward video sends onShow, onReward and, once closed,
            // onClosed; a reward video sends the same without onShow.
            if (type == "preReward") AdEvent(type, "onShow");
            AdEvent(type, "onReward");
        }), "desktop host video");
        OnClick(panel, "Close", () =>
        {
            // Stopped before the panel is destroyed, so the countdown can neither write to a
            // removed text nor grant the reward after an early close.
            routine.Stop();
            Close(VideoPanelName);
            AdEvent(type, "onClosed");
            _engine.Log.Log(watched ? "Simulated video watched to the end" : "Simulated video closed early: no reward");
        });
    }

    private IEnumerator Countdown(Text text, Action finished)
    {
        // Part seconds round up: 2.5 shows 3, 2, 1 and waits three seconds. With zero or less the
        // loop is skipped and the reward comes without a wait.
        for (var left = (int)Math.Ceiling(_settings.RewardVideoSeconds); left > 0; left--)
        {
            text.Content = $"{left} 秒后获得奖励 · reward in {left} s";
            yield return Wait.RealSeconds(1);
        }
        text.Content = "已获得奖励，可以关闭 · Reward earned — close the ad";
        finished();
    }

    private void ShowBanner()
    {
        // A second request keeps the strip that is there and sends no event.
        if (_engine.FindObject(BannerName) is not null) return;
        var strip = Overlay(BannerName, new TemplateNode("Strip") { Position = new Vector2(0, -590), Size = new Vector2(720, 100) }
            .With<Image>(i => i.Color = Color.FromHex("#F9D77E"))
            .Add(Label("Text", new Vector2(-40, 0), new Vector2(560, 90), "横幅广告 · Banner ad · バナー広告", 30, Ink),
                Control("Close", new Vector2(310, 0), "×", Muted, new Vector2(80, 80))));
        // Only the player's own click reports onClosed; a bannerAdClose call removes the strip
        // silently.
        OnClick(strip, "Strip/Close", () =>
        {
            Close(BannerName);
            AdEvent("banner", "onClosed");
        });
    }

    // A pop-up is asked for by the win and lose panels (their MiPopup); it waits until the player has
    // left the ending card, so that it never covers a payoff.
    private void ShowPopup()
    {
        if (!_settings.ShowPopups || _popupWaiting || _engine.FindObject(PopupName) is not null) return;
        if (!EndingCardShown())
        {
            OpenPopup();
            return;
        }
        _popupWaiting = true;
        _engine.Routines.Start(Wait.After(Wait.Until(() => !EndingCardShown()), () =>
        {
            _popupWaiting = false;
            OpenPopup();
        }), "desktop host pop-up");
    }

    /// <summary>
    /// An ending card counts as shown while an active root has a MiPopup component in its tree.
    /// </summary>
    private bool EndingCardShown()
        => _engine.Roots.Any(root => root.ActiveInHierarchy && root.GetComponentsInChildren<MiPopup>().Count > 0);

    private void OpenPopup()
    {
        // Looked up again because a deferred pop-up opens some time after ShowPopup made its
        // check.
        if (_engine.FindObject(PopupName) is not null) return;
        var popup = Overlay(PopupName,
            new TemplateNode("Dim") { Size = new Vector2(4000, 4000) }.With<Image>(i => i.Color = Color.FromHex("#1E1B2EB4")),
            Card(new Vector2(560, 400),
                Label("Text", new Vector2(0, 50), new Vector2(500, 200), "插屏广告\nPop-up ad\nポップアップ広告", 36, Ink),
                Control("Close", new Vector2(0, -120), "关闭 Close", Accent)));
        OnClick(popup, "Card/Close", () => Close(PopupName));
    }

    private void ExitGame()
    {
        // The save is flushed first, while the frame loop is still running; if flushing throws, no
        // quit is requested.
        _flushSave();
        _engine.RequestQuit();
    }

    private void Jump()
    {
        if (Whimsy.Game.Screens.OpenUrl.WebAddress(_settings.JumpUrl) is not { } link)
        {
            _engine.Log.LogWarning("JumpMark: no http(s) link is configured (Host:JumpUrl)");
            return;
        }
        if (!OpenWebPage(link)) _engine.Log.LogWarning($"JumpMark: could not open {link.AbsoluteUri}");
    }

    /// <inheritdoc />
    public bool OpenWebPage(Uri address) => _openBrowser((address ?? throw new ArgumentNullException(nameof(address))).AbsoluteUri);

    private static bool OpenInSystemBrowser(string address)
    {
        try
        {
            // Shell execution hands the address to the system's default handler; without it the
            // address would be taken for a program's file name. True means only that the start did
            // not throw.
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(address) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// All advertisement kinds share one message name, so the receiver has to read adType and
    /// adResulet from the JSON.
    /// </summary>
    private void AdEvent(string type, string result)
        => Send("CallBackFromAndroid", JsonSerializer.Serialize(new MesData { adType = type, adResulet = result, mes = "desktop" }));

    private void Send(string method, string payload) => _engine.Host.Send(SDKMgr.ObjectName, method, payload);

    /// <summary>
    /// Does nothing when no object has the name, so closing a banner that is not showing is
    /// harmless.
    /// </summary>
    private void Close(string name) => _engine.FindObject(name)?.Destroy();

    /// <summary>
    /// The name given here is the one that later lookups and Close use, so it must match the
    /// panel's constant.
    /// </summary>
    private SceneObject Overlay(string name, params TemplateNode[] children)
    {
        var root = _engine.Instantiate(new ObjectTemplate(new TemplateNode(name) { Size = new Vector2(720, 1280) }.Add(children), "desktop host"));
        _engine.Scenes.KeepOnTop(root);
        return root;
    }

    /// <summary>
    /// Throws while the panel is being built if the path leads to no button, so a renamed node
    /// shows up at once instead of as a dead control.
    /// </summary>
    private static void OnClick(SceneObject root, string path, Action action)
        => (root.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"{root.Name} has no control {path}")).AddListener(action);

    /// <summary>
    /// The node's name is part of the click paths, such as Card/Confirm; renaming it breaks them.
    /// </summary>
    private static TemplateNode Card(Vector2 size, params TemplateNode[] children)
        => new TemplateNode("Card") { Size = size }.With<Image>(i => i.Color = Paper).Add(children);

    private static TemplateNode Label(string name, Vector2 position, Vector2 size, string text, float fontSize, Color color)
        => new TemplateNode(name) { Position = position, Size = size }.With<Text>(t =>
        {
            t.Content = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.BestFit = true;
            t.MinFontSize = 14;
            // Text takes no clicks, so a press on a button's label reaches the button under it.
            t.RaycastTarget = false;
        });

    private static TemplateNode Control(string name, Vector2 position, string label, Color color, Vector2? size = null)
    {
        // The label is inset within the box: the default 240 by 90 leaves 230 by 84 for the text,
        // and the banner's 80 by 80 leaves 70 by 74.
        var box = size ?? new Vector2(240, 90);
        return new TemplateNode(name) { Position = position, Size = box }
            .With<Image>(i => i.Color = color)
            .With<Button>()
            .Add(Label("Label", Vector2.Zero, box - new Vector2(10, 6), label, 32, Color.White));
    }
}
