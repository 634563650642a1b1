using System.Diagnostics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>A link control: opens <see cref="url"/> in the system's browser. Only web addresses are opened.</summary>
public sealed class OpenUrl : Component
{
    /// <summary>The web address.</summary>
    public string url = string.Empty;

    /// <summary>How links are opened (the system browser unless replaced, as in tests).</summary>
    public static Func<string, bool> Browser { get; set; } = OpenInSystemBrowser;

    /// <summary>Opens the link.</summary>
    public void Open()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var link) || (link.Scheme != Uri.UriSchemeHttps && link.Scheme != Uri.UriSchemeHttp))
        {
            Engine.Log.LogWarning($"{SceneObject.Path}: \"{url}\" is not a web address; not opened");
            return;
        }
        if (!Browser(link.AbsoluteUri)) Engine.Log.LogWarning($"{SceneObject.Path}: could not open {link.AbsoluteUri}");
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) AddDisposable(button.AddListener(Open));
    }

    private static bool OpenInSystemBrowser(string address)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(address) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
