using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Platform;

/// <summary>The login panel: asks the host to log in, hides itself once a player is logged in.</summary>
public sealed class Login : Component
{
    /// <summary>The login control.</summary>
    public Button? login_btn;

    /// <summary>The identity check the bridge creates when the host leaves anti-addiction to the game.</summary>
    public ObjectTemplate? Verified;

    /// <summary>Asks the bridge to log in with this panel.</summary>
    public void LoginGame()
    {
        var sdk = SDKMgr.GetInstance(Engine);
        Engine.Log.Log($"isLogin {sdk.isLogin}");
        if (sdk.isLogin) SceneObject.SetActive(false);
        sdk.Login(SceneObject);
    }

    /// <inheritdoc />
    protected override void Awake() => SDKMgr.GetInstance(Engine).verified_template = Verified;

    /// <inheritdoc />
    protected override void Start()
    {
        if (login_btn is not null) AddDisposable(login_btn.AddListener(LoginGame));
        var sdk = SDKMgr.GetInstance(Engine);
        if (sdk.isLogin || sdk.GetIsLogin()) SceneObject.SetActive(false);
    }
}
