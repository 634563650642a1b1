namespace Whimsy.Game.Platform;

/// <summary>An advertisement event from the host, read from JSON.</summary>
public sealed class MesData
{
    /// <summary>"banner", "popup", "reward" or "preReward".</summary>
    public string? adType { get; set; }

    /// <summary>"onReward", "onClosed", "onFailed", "onLoaded", "onShow", "onClicked" or "onSkip".</summary>
    public string? adResulet { get; set; }

    /// <summary>Free text, only logged.</summary>
    public string? mes { get; set; }
}
