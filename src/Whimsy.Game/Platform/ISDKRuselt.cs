namespace Whimsy.Game.Platform;

/// <summary>
/// What one kind of advertisement does with the host's events. An event a kind does not expect
/// throws <see cref="NotImplementedException"/>, which the bridge logs; nothing changes.
/// </summary>
public interface ISDKRuselt
{
    /// <summary>"onReward": the video was watched to the end.</summary>
    void onShowFinish();

    /// <summary>"onClosed".</summary>
    void onClosed();

    /// <summary>"onFailed".</summary>
    void onFailed();

    /// <summary>"onLoaded".</summary>
    void onLoaded();

    /// <summary>"onShow".</summary>
    void onShow();

    /// <summary>"onClicked".</summary>
    void onClicked();

    /// <summary>"onSkip".</summary>
    void onSkip();
}

/// <summary>Banners: closing one lets the banner routine ask for the next.</summary>
public sealed class BannerScene : ISDKRuselt
{
    private readonly SDKMgr _sdk;

    /// <summary>A banner handler of <paramref name="sdk"/>.</summary>
    public BannerScene(SDKMgr sdk) => _sdk = sdk;

    /// <summary>True when no banner is on screen.</summary>
    public bool isClose = true;

    /// <inheritdoc />
    public void onShowFinish() => throw NotHandled(nameof(onShowFinish));

    /// <inheritdoc />
    public void onClosed()
    {
        _sdk.Engine.Log.Log("调试:banner关闭");
        isClose = true;
    }

    /// <inheritdoc />
    public void onFailed() => throw NotHandled(nameof(onFailed));

    /// <inheritdoc />
    public void onLoaded() => throw NotHandled(nameof(onLoaded));

    /// <inheritdoc />
    public void onShow() => throw NotHandled(nameof(onShow));

    /// <inheritdoc />
    public void onClicked() => throw NotHandled(nameof(onClicked));

    /// <inheritdoc />
    public void onSkip() => _sdk.Engine.Log.Log("调试:banner跳过");

    internal static NotImplementedException NotHandled(string operation, string kind = "banner")
        => new($"{kind} advertisements do not handle {operation}");
}

/// <summary>Pop-up advertisements: the game expects no events from them.</summary>
public sealed class PopupScnee : ISDKRuselt
{
    /// <inheritdoc />
    public void onShowFinish() => throw BannerScene.NotHandled(nameof(onShowFinish), "popup");

    /// <inheritdoc />
    public void onClosed() => throw BannerScene.NotHandled(nameof(onClosed), "popup");

    /// <inheritdoc />
    public void onFailed() => throw BannerScene.NotHandled(nameof(onFailed), "popup");

    /// <inheritdoc />
    public void onLoaded() => throw BannerScene.NotHandled(nameof(onLoaded), "popup");

    /// <inheritdoc />
    public void onShow() => throw BannerScene.NotHandled(nameof(onShow), "popup");

    /// <inheritdoc />
    public void onClicked() => throw BannerScene.NotHandled(nameof(onClicked), "popup");

    /// <inheritdoc />
    public void onSkip() => throw BannerScene.NotHandled(nameof(onSkip), "popup");
}

/// <summary>Rewarded videos loaded and shown in one go (the direct path).</summary>
public sealed class RewardScene : ISDKRuselt
{
    private readonly SDKMgr _sdk;

    /// <summary>A direct-video handler of <paramref name="sdk"/>.</summary>
    public RewardScene(SDKMgr sdk) => _sdk = sdk;

    /// <inheritdoc />
    public void onShowFinish()
    {
        _sdk.Engine.Log.Log("奖励回调成功");
        _sdk.RewardVideoAdCallBack();
    }

    /// <summary>
    /// The direct video is over, watched or not: the direct path opens again. (Left closed, one
    /// direct video would end every later rewarded video of the run, since a request on a closed
    /// path shows nothing.)
    /// </summary>
    public void onClosed() => _sdk.isCanShowRewardVideo = true;

    /// <inheritdoc />
    public void onFailed()
    {
        _sdk.Engine.Log.Log("广告调试：无广告");
        _sdk.isCanShowRewardVideo = true;
    }

    /// <inheritdoc />
    public void onLoaded() => throw BannerScene.NotHandled(nameof(onLoaded), "reward");

    /// <inheritdoc />
    public void onShow() => throw BannerScene.NotHandled(nameof(onShow), "reward");

    /// <inheritdoc />
    public void onClicked() => throw BannerScene.NotHandled(nameof(onClicked), "reward");

    /// <inheritdoc />
    public void onSkip() => throw BannerScene.NotHandled(nameof(onSkip), "reward");
}

/// <summary>Preloaded rewarded videos.</summary>
public sealed class PreRewardScene : ISDKRuselt
{
    private readonly SDKMgr _sdk;

    /// <summary>A preloaded-video handler of <paramref name="sdk"/>.</summary>
    public PreRewardScene(SDKMgr sdk) => _sdk = sdk;

    /// <inheritdoc />
    public void onShowFinish() => _sdk.RewardVideoAdCallBack();

    /// <inheritdoc />
    public void onClosed()
    {
        _sdk.preRewardIsStar = true;
        _sdk.LoadPreRewardVideoAd();
    }

    /// <inheritdoc />
    public void onFailed()
    {
        _sdk.PreRewardIsLoadFinish = false;
        _sdk.preRewardIsStar = false;
    }

    /// <inheritdoc />
    public void onLoaded() => _sdk.PreRewardIsLoadFinish = true;

    /// <inheritdoc />
    public void onShow() { }

    /// <inheritdoc />
    public void onClicked() { }

    /// <inheritdoc />
    public void onSkip() { }
}
