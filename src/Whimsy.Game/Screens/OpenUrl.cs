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
