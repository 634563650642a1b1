namespace Whimsy.Game.Platform;

/// <summary>The platforms a host reports through "GetPlatform_id".</summary>
public enum E_Platform
{
    /// <summary>Any other store, and the desktop.</summary>
    Other = 0,

    /// <summary>A store with timed banners.</summary>
    XiaoMi = 1111111114,

    /// <summary>The advertising build: rare pop-ups, leaves without the host.</summary>
    GuangGao = 1111111118,

    /// <summary>A store build.</summary>
    Oppo = 1111111121,

    /// <summary>The stand-alone store build, which shows the link control.</summary>
    Oppo_danji = 1111111123,
}
