/*
 * Asks the host for its platform once at start, hides the object on a mismatch, and forwards
 * button clicks through the bridge.
 */
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Platform;

/// <summary>A link control, shown only on <see cref="E_Platform.Oppo_danji"/>.</summary>
public sealed class Jump : Component
{
    /// <inheritdoc />
    protected override void Start()
    {
        var sdk = SDKMgr.GetInstance(Engine);
        if (sdk.GetPlatform_id() != (int)E_Platform.Oppo_danji) SceneObject.SetActive(false);
        // Still reached after hiding; without a Button nothing is connected.
        if (GetComponent<Button>() is { } button) AddDisposable(button.AddListener(sdk.OnClickJumpMark));
    }
}
