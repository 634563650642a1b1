using System.Collections;
using System.Text.Json;
using Whimsy.Engine.Messaging;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Platform;

/// <summary>
/// The game's one bridge to the host application: advertisements, login and leaving. It calls
/// host methods by name and receives the host's answers as host messages to its object, named
/// "SDKMgr" ("LoginCallBack", "CallBackFromAndroid"). Kept across scenes.
/// </summary>
public sealed class SDKMgr : MonoSingleton<SDKMgr>
{
    /// <summary>The object name the host addresses.</summary>
    public const string ObjectName = "SDKMgr";

    /// <summary>The key under which the desktop build registers its built-in host.</summary>
    public const string DesktopHostClass = "desktop-host";

    /// <summary>The identity check to create when the host leaves anti-addiction to the game; set by <see cref="Login"/>.</summary>
    public ObjectTemplate? verified_template;

    /// <summary>The registered key of the host class to create (see <see cref="HostBridgeRegistry"/>).</summary>
    public string hostClass = DesktopHostClass;

    /// <summary>A preloaded video has started loading and has not failed.</summary>
    public bool preRewardIsStar;

    /// <summary>Banner events.</summary>
    public BannerScene bannerScene = null!;

    /// <summary>Pop-up events.</summary>
    public PopupScnee popupScnee = null!;

    /// <summary>Direct rewarded-video events.</summary>
    public RewardScene rewardScene = null!;

    /// <summary>Preloaded rewarded-video events.</summary>
    public PreRewardScene preRewardScene = null!;

    /// <summary>The login panel that asked for the last login.</summary>
    public SceneObject? login_go;

    /// <summary>The host reported a successful login.</summary>
    public bool isLogin;

    /// <summary>The player id of the last successful login; null before.</summary>
    public string? token_id;

    /// <summary>A pop-up may be shown now.</summary>
    public bool isCanShowPopupAd;

    /// <summary>Seconds between pop-ups.</summary>
    public int popUpTime = 30;

    /// <summary>The direct rewarded video may be requested.</summary>
    public bool isCanShowRewardVideo = true;

    [Inject] private HostBridgeRegistry? _hosts;

    private IHostBridge _host = null!;
    private bool preRewardIsLoadFinish;
    private Action<string, int>? reward_CallBack;
    private string? item_name;
    private int item_count;

    /// <summary>A preloaded video is ready to show.</summary>
    public bool PreRewardIsLoadFinish
    {
        get => preRewardIsLoadFinish;
        set => preRewardIsLoadFinish = value;
    }

    /// <summary>The host object all host methods are called on.</summary>
    public IHostBridge Host => _host;

    /// <summary>The player id the stored verification values are kept under (empty before any login).</summary>
    public string TokenKey => token_id ?? string.Empty;

    /// <summary>The platform, asked of the host each time.</summary>
    public int GetPlatform_id() => _host.Call<int>("GetPlatform_id");

    /// <summary>Whether the host has a logged-in player, asked each time.</summary>
    public bool GetIsLogin() => _host.Call<bool>("GetISLogin");

    /// <summary>Asks the host to log in for the panel <paramref name="loginGo"/>.</summary>
    public void Login(SceneObject loginGo)
    {
        login_go = loginGo;
        Engine.Log.Log("调用登陆");
        _host.Call("Login");
    }

    /// <summary>The host's login answer: a player id, empty on failure.</summary>
    [HostMessage]
    public void LoginCallBack(string id)
    {
        Engine.Log.Log($"玩家id：{id} login_go:{login_go is { ActiveSelf: true }}   isLogin{isLogin}");
        if (!string.IsNullOrEmpty(id))
        {
            token_id = id;
            login_go?.SetActive(false);
            isLogin = true;
        }
        else
        {
            login_go?.SetActive(true);
            isLogin = false;
        }
    }

    /// <summary>Asks the host for a banner.</summary>
    public void BannerAdShow(int code)
    {
        Engine.Log.Log("调用Banner");
        _host.Call("showBannerAd", code);
    }

    /// <summary>Asks the host to close its banner.</summary>
    public void BannerAdClose() => _host.Call("bannerAdClose");

    /// <summary>Shows a pop-up if the last one (or the start) was at least <see cref="popUpTime"/> seconds ago.</summary>
    public void ShowPopupAd()
    {
        if (!isCanShowPopupAd) return;
        _host.Call("showPopupAd");
        isCanShowPopupAd = false;
        StartRoutine(Wait.After(popUpTime, SetPopupAdTimer));
    }

    /// <summary>Opens the pop-up gate.</summary>
    public void SetPopupAdTimer() => isCanShowPopupAd = true;

    /// <summary>Starts preloading a rewarded video.</summary>
    public void LoadPreRewardVideoAd() => _host.Call("loadRewardVideoAd");

    /// <summary>
    /// Shows a rewarded video; when it has been watched to the end, <paramref name="callback"/>
    /// gets <paramref name="itemName"/> and <paramref name="itemCount"/>. A preloaded video is used
    /// when ready; otherwise the host loads and shows one, and the direct path stays closed until
    /// the host reports that it failed.
    /// </summary>
    public void ShowRewardVideoAd(string itemName, int itemCount, Action<string, int> callback)
    {
        Engine.Log.Log("广告调试isCanShowRewardVideo:" + isCanShowRewardVideo);
        if (!isCanShowRewardVideo) return;
        Engine.Log.Log("广告调试PreRewardIsLoadFinish:" + preRewardIsLoadFinish);
        if (preRewardIsLoadFinish)
        {
            preRewardIsLoadFinish = false;
            ShowPreRewardVideoAd(itemName, itemCount, callback);
            return;
        }
        isCanShowRewardVideo = false;
        Engine.Log.Log("广告调试preRewardIsStar:" + preRewardIsStar);
        Remember(itemName, itemCount, callback);
        _host.Call("showRewardVideoAd", itemName, itemCount);
        if (!preRewardIsStar)
        {
            preRewardIsStar = true;
            LoadPreRewardVideoAd();
        }
    }

    /// <summary>Shows the preloaded video, paying <paramref name="callback"/> when it has been watched.</summary>
    public void ShowPreRewardVideoAd(string itemName, int itemCount, Action<string, int> callback)
    {
        Remember(itemName, itemCount, callback);
        _host.Call("showRewardVideoAdForLoad");
    }

    /// <summary>Pays the stored reward.</summary>
    public void RewardVideoAdCallBack() => reward_CallBack?.Invoke(item_name!, item_count);

    /// <summary>An advertisement event from the host: JSON with "adType", "adResulet" and "mes".</summary>
    [HostMessage]
    public void CallBackFromAndroid(string json)
    {
        Engine.Log.Log("奖励" + json);
        MesData? data;
        try
        {
            data = JsonSerializer.Deserialize<MesData>(json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // A lone surrogate in the host's text cannot be read as JSON either.
            Engine.Log.LogError($"Advertisement event is not an event object: {e.Message}");
            return;
        }
        if (data is null)
        {
            Engine.Log.LogError("Advertisement event is empty");
            return;
        }
        Engine.Log.Log(string.Join("-", data.adType, data.adResulet, data.mes));
        ISDKRuselt? handler = data.adType switch
        {
            "banner" => bannerScene,
            "popup" => popupScnee,
            "reward" => rewardScene,
            "preReward" => preRewardScene,
            _ => null,
        };
        if (handler is null)
        {
            Engine.Log.Log("未知的类型");
            return;
        }
        Action? operation = data.adResulet switch
        {
            "onReward" => handler.onShowFinish,
            "onClosed" => handler.onClosed,
            "onFailed" => handler.onFailed,
            "onLoaded" => handler.onLoaded,
            "onShow" => handler.onShow,
            "onClicked" => handler.onClicked,
            "onSkip" => handler.onSkip,
            _ => null,
        };
        try
        {
            operation?.Invoke();
        }
        catch (NotImplementedException e)
        {
            Engine.Log.LogException(e, $"Advertisement event {data.adType}/{data.adResulet}");
        }
    }

    /// <summary>Leaves the game: directly on <see cref="E_Platform.GuangGao"/>, through the host elsewhere.</summary>
    public void ExitGame()
    {
        if (GetPlatform_id() == (int)E_Platform.GuangGao) Engine.RequestQuit();
        else _host.Call("ExitGame");
    }

    /// <summary>Asks the host to open its link.</summary>
    public void OnClickJumpMark() => _host.Call("JumpMark");

    /// <summary>Asks the host to open the web page <paramref name="address"/>; false when the host shows no web pages or could not.</summary>
    public bool OpenWebPage(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return _host is IWebPageHost pages && pages.OpenWebPage(address);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // A second bridge (the start scene shown again) leaves the first in charge.
        if (Engine.FindObject(ObjectName)?.GetComponent<SDKMgr>() is { IsDestroyed: false } live && live != this)
        {
            SceneObject.Destroy();
            return;
        }
        base.Awake();
        SceneObject.Name = ObjectName;
        bannerScene = new BannerScene(this);
        popupScnee = new PopupScnee();
        rewardScene = new RewardScene(this);
        preRewardScene = new PreRewardScene(this);
        _host = _hosts?.Create(hostClass) ?? new OfflineHost(Engine.Log);
        if (_hosts is not null && !_hosts.Knows(hostClass))
            Engine.Log.LogWarning($"Host class {hostClass} is not part of this build; running without a host");
        LoadPreRewardVideoAd();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var platform = GetPlatform_id();
        if (platform == (int)E_Platform.XiaoMi) StartRoutine(BannerRoutine());
        if (!_host.Call<bool>("queryAntiAddiction"))
        {
            if (verified_template is null) Engine.Log.LogError("The host leaves anti-addiction to the game, but no verification panel is set");
            else Engine.Instantiate(verified_template);
        }
        popUpTime = (E_Platform)platform switch
        {
            E_Platform.GuangGao => 300,
            E_Platform.Other or E_Platform.XiaoMi or E_Platform.Oppo or E_Platform.Oppo_danji => 60,
            _ => popUpTime,
        };
        StartRoutine(Wait.After(popUpTime, SetPopupAdTimer));
    }

    private void Remember(string itemName, int itemCount, Action<string, int> callback)
    {
        reward_CallBack = callback;
        item_name = itemName;
        item_count = itemCount;
    }

    private IEnumerator BannerRoutine()
    {
        Engine.Log.Log("广告调试：banner启动");
        var counter = 0;
        while (true)
        {
            yield return Wait.Seconds(1);
            if (!bannerScene.isClose) continue;
            if (++counter < 30) continue;
            BannerAdShow(2);
            bannerScene.isClose = false;
            counter = 0;
        }
    }
}
