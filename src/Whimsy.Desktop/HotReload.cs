using System.Numerics;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Desktop;

/// <summary>
/// F5 for level designers: checks the content folder and, when it is clean, reads the scene on
/// screen again from disk (the save file is untouched, so puzzle state carries over). Broken
/// files do not crash the game: their lint messages are shown over the scene instead.
/// Data assets stay as loaded, because services hold them by reference.
/// </summary>
public sealed class HotReload
{
    private const int ShownMessages = 14;
    private readonly GameEngine _engine;
    private readonly ContentServices _content;
    private SceneObject? _overlay;

    /// <summary>Watches for F5 in <paramref name="engine"/> from now on.</summary>
    public static HotReload Attach(GameEngine engine, ContentServices content) => new(engine, content);

    private HotReload(GameEngine engine, ContentServices content)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _content = content ?? throw new ArgumentNullException(nameof(content));
        engine.AddLateSystem(() =>
        {
            if (engine.Keyboard.WasPressed(Key.F5)) Reload();
        });
    }

    /// <summary>Checks the content and reloads the scene on screen, or shows what is broken.</summary>
    public void Reload()
    {
        _content.Templates.Clear();
        List<ContentException> errors;
        int files;
        try
        {
            (errors, files) = ContentLinter.Run(_content);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever stops the check is shown where the designer looks, not only in the log.
            _engine.Log.LogException(e, "Content check");
            (errors, files) = ([new ContentException("content", 0, $"could not be checked: {e.GetType().Name}: {e.Message}")], 0);
        }
        _overlay?.Destroy();
        _overlay = null;
        if (errors.Count > 0)
        {
            foreach (var e in errors) _engine.Log.LogWarning($"Content: {e.Message}");
            _overlay = ShowErrors(errors);
            return;
        }
        _engine.Log.Log($"Content reloaded ({files} files checked)");
        if (_engine.Scenes.ActiveSceneIndex >= 0) _engine.Scenes.LoadSceneAsync(_engine.Scenes.ActiveSceneIndex);
    }

    /// <summary>The messages on screen after the last F5 that found mistakes; null when it found none.</summary>
    public string? Shown => _overlay is { IsDestroyed: false } overlay ? overlay.Find("Messages")?.GetComponent<Text>()?.Content : null;

    private SceneObject ShowErrors(List<ContentException> errors)
    {
        var overlay = _engine.CreateObject("LintOverlay");
        _engine.Scenes.KeepAcrossScenes(overlay);
        overlay.Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight);
        overlay.AddComponent<Image>().Color = new Color(20, 16, 28, 230);
        var text = _engine.CreateObject("Messages", overlay);
        text.Size = new Vector2(CanvasCamera.DesignWidth - 60, CanvasCamera.DesignHeight - 120);
        var label = text.AddComponent<Text>();
        label.FontSize = 22;
        label.Color = Color.FromHex("#FFD6A5");
        label.Alignment = TextAlignment.UpperLeft;
        var shown = errors.Take(ShownMessages).Select(e => e.Message);
        var more = errors.Count > ShownMessages ? $"\n… and {errors.Count - ShownMessages} more (whimsy-studio lint)" : "";
        label.Content = $"内容有误 · Content has mistakes ({errors.Count})\n\n{string.Join("\n", shown)}{more}\n\nFix the files and press F5.";
        return overlay;
    }
}
