using Whimsy.Engine.Scene;

namespace Whimsy.Game.Platform;

/// <summary>Asks for a pop-up advertisement each time its object is shown (the bridge limits how often).</summary>
public sealed class MiPopup : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => SDKMgr.GetInstance(Engine).ShowPopupAd();
}
