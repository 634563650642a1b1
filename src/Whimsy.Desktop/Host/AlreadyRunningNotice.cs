using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Raylib;
using Whimsy.Engine.UI;

namespace Whimsy.Desktop.Host;

/// <summary>
/// What a second game on a data folder in use shows in its own window before it closes: that one
/// is already running, in the three languages of the shared text table (no preference of this
/// folder is read, so the player's language is not known).
/// </summary>
public static class AlreadyRunningNotice
{
    /// <summary>Key of the notice in texts/language.json.</summary>
    public const string TextKey = "游戏已在运行";

    /// <summary>The log line of the notice being put on screen.</summary>
    public const string ShownLine = "The notice that the game is already running is shown";

    /// <summary>How long the notice stays when the window is not closed first.</summary>
    public static readonly TimeSpan ShownFor = TimeSpan.FromSeconds(8);

    /// <summary>Shows the notice in <paramref name="host"/>'s window until it is closed or <see cref="ShownFor"/> has passed.</summary>
    public static void Show(RaylibHost host, GameEngine engine, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(engine);
        var notice = engine.CreateObject("AlreadyRunning");
        notice.Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight);
        notice.AddComponent<Image>().Color = new Color(20, 16, 28, 255);
        var text = engine.CreateObject("Message", notice);
        text.Size = new Vector2(CanvasCamera.DesignWidth - 80, CanvasCamera.DesignHeight - 160);
        var label = text.AddComponent<Text>();
        label.FontSize = 34;
        label.Color = Color.FromHex("#FFD6A5");
        label.Alignment = TextAlignment.MiddleCenter;
        label.Content = string.Join("\n\n", Texts(contentRoot));
        engine.Log.Log(ShownLine);
        var shown = Stopwatch.StartNew();
        engine.AddLateSystem(() =>
        {
            if (shown.Elapsed >= ShownFor) engine.RequestQuit();
        });
        host.Run(engine);
    }

    // The notice's texts, Chinese first; the English words stand in when the table cannot be read.
    private static List<string> Texts(string contentRoot)
    {
        try
        {
            using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, "texts", "language.json")),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (table.RootElement.TryGetProperty(TextKey, out var entry))
                return new[] { "Chinese", "English", "Japanese" }
                    .Select(language => entry.TryGetProperty(language, out var t) && t.GetString() is { Length: > 0 } s ? s : null)
                    .OfType<string>().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // The fallback below.
        }
        return ["Whimsy is already running with this data folder."];
    }
}
