/*
 * Composes the game through GameComposition with a version address that can't be read, and follows
 * the retry dialog from its first showing into the game scene. The theory covers two failures: an
 * HTTP 404 from a local server and a connection to a port where nothing listens. The test waits
 * for the failure in the log before it steps the engine, then checks the dialog's text, its
 * survival across a scene load and that its button can be hit.
 */
using System.Net;
using System.Net.Sockets;
using Whimsy.Desktop;
using Whimsy.Desktop.Host;
using Whimsy.Engine.Content;
using Whimsy.Engine.Storage;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The game as the player's program composes it, against a version server that fails at once: the
/// failure has reached the main thread before the first frame, and the retry dialog still shows.
/// </summary>
public sealed class StartUpDialogTests : IDisposable
{
    private const string Retry = "连接服务器失败,是否重试?";

    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-start-dialog-").FullName;
    private readonly EngineHarness _h = new();
    private readonly HttpClient _http = new();
    private readonly LocalHttpServer _server = new(c =>
    {
        c.Response.StatusCode = 404;
        return Task.CompletedTask;
    });
    /// <summary>
    /// Both are created inside the test, so they are still null in Dispose if it fails earlier.
    /// </summary>
    private SaveLibrary? _save;
    private GameServices? _services;

    public void Dispose()
    {
        // The services go before the save and the HTTP client they were composed with, and the
        // folder goes last because save.db lies in it.
        _services?.Dispose();
        _save?.Dispose();
        _server.Dispose();
        _http.Dispose();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("404")]
    [InlineData("refused")]
    public void A_version_server_failing_at_once_ends_in_the_retry_dialog(string failure)
    {
        var url = failure == "404" ? _server.Url + "versions.json" : $"http://127.0.0.1:{ClosedPort()}/versions.json";
        var content = GameComposition.Content(_h.Engine, RepoPaths.Content);
        _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("start-dialog", "save"), _h.Log);
        _save.Open();
        _services = GameComposition.Compose(_h.Engine, content, _save, _http, new NetworkSettings { VersionUrl = url }, new DesktopHostSettings(),
            _folder, "start-dialog");
        ContentScenes.Register(_h.Engine, content);
        _h.Engine.Scenes.LoadSceneAsync(0);

        // The answer is in before the first frame, as with a server on the same machine.
        var until = DateTime.UtcNow.AddSeconds(10);
        // No frame is stepped while waiting. After ten seconds the loop simply ends, and the
        // checks below decide the outcome.
        while (!_h.Logs.Any(l => l.Message.StartsWith("The version file could not be read", StringComparison.Ordinal)) && DateTime.UtcNow < until)
            Thread.Sleep(10);
        _h.Step(10);

        var dialog = _h.Engine.Roots.Single(r => r.Name == "TwoChoiceDialog");
        Assert.True(dialog.ActiveSelf, $"the retry dialog is not shown: {string.Join(" | ", _h.Logs.Where(l => l.Message.Contains("ActionTrace", StringComparison.Ordinal)).Select(l => l.Message))}");
        Assert.Equal(Retry, dialog.Find("Card/Message")!.GetComponent<Text>()!.Content);
        Assert.DoesNotContain(_h.Logs, l => l.Message.Contains(MessageManager.NoHandler, StringComparison.Ordinal));

        // It stays above the scenes that come after the start scene.
        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.StepUntil(() => _h.Engine.Scenes.ActiveSceneIndex == 2);
        // Same asks for the very object seen before, so a dialog built anew after the scene change
        // would fail.
        Assert.Same(dialog, _h.Engine.Roots.Single(r => r.Name == "TwoChoiceDialog"));
        Assert.True(dialog.ActiveSelf);
        var yes = dialog.Find("Card/Button2")!;
        var hit = _h.Engine.HitTest(yes.Rect.Center);
        // The hit may be the button or a direct child of it, such as a label; anything lying over
        // the dialog would be hit instead.
        Assert.True(hit is not null && (hit == yes || hit.Parent == yes), $"the pointer on the dialog's button hits {hit?.Path ?? "nothing"}");
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The number is read before the listener
    /// is disposed on return, after which nothing of this test listens there.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
