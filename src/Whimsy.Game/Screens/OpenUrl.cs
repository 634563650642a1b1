using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Platform;

namespace Whimsy.Game.Screens;

/// <summary>A link control: asks the host to open <see cref="url"/>. Only web addresses are opened.</summary>
public sealed class OpenUrl : Component
{
    /// <summary>The web address.</summary>
    public string url = string.Empty;

    /// <summary>The address of <paramref name="text"/> when it is an http or https address, else null.</summary>
    public static Uri? WebAddress(string? text)
        => Uri.TryCreate(text, UriKind.Absolute, out var link) && (link.Scheme == Uri.UriSchemeHttps || link.Scheme == Uri.UriSchemeHttp) ? link : null;

    /// <summary>Opens the link.</summary>
    public void Open()
    {
        if (WebAddress(url) is not { } link)
        {
            Engine.Log.LogWarning($"{SceneObject.Path}: \"{url}\" is not a web address; not opened");
            return;
        }
        if (!SDKMgr.GetInstance(Engine).OpenWebPage(link)) Engine.Log.LogWarning($"{SceneObject.Path}: could not open {link.AbsoluteUri}");
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) AddDisposable(button.AddListener(Open));
    }
}
