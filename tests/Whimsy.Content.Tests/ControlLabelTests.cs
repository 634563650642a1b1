/*
 * Loads the scene and level templates, picks out the translated texts on or directly under a
 * button or node controller, and instantiates each one alone in a test engine. Each label is then
 * given its Chinese, English and Japanese text in turn and measured with the engine's own
 * wrapping. Misfits are gathered across the whole walk and asserted once at the end, so a single
 * run reports them all.
 */
using Newtonsoft.Json;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Items;
using Whimsy.Game.Nodes;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The labels of the game's controls, in each of its languages, as they are drawn: one line that
/// stays inside the label's box.
/// </summary>
public sealed class ControlLabelTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly ContentServices _content;
    private readonly Dictionary<string, Dictionary<string, string>> _texts;

    public ControlLabelTests()
    {
        _content = ContentServices.For(_h.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
        _texts = JsonConvert.DeserializeObject<Dictionary<string, Dictionary<string, string>>>(
            File.ReadAllText(Path.Combine(RepoPaths.Content, "texts", "language.json")))!;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Lazily yields the three fixed scenes, then each level folder that holds a level.yaml, in
    /// ordinal order so failure reports list files in a stable sequence.
    /// </summary>
    private IEnumerable<(string File, ObjectTemplate Template)> Screens()
    {
        foreach (var scene in new[] { "scenes/start.yaml", "scenes/loading.yaml", "scenes/game.yaml" })
            foreach (var t in _content.Templates.LoadScene(scene)) yield return (scene, t);
        foreach (var dir in Directory.GetDirectories(Path.Combine(RepoPaths.Content, "levels")).Order(StringComparer.Ordinal))
        {
            var file = Path.Combine(dir, "level.yaml");
            if (!File.Exists(file)) continue;
            // Forward slashes keep the reported path the same on Windows, which the check for
            // level 22 at the end relies on.
            var relative = Path.GetRelativePath(RepoPaths.Content, file).Replace('\\', '/');
            yield return (relative, _content.Templates.Load(relative));
        }
    }

    private static bool IsControl(TemplateNode node) => node.Components.Any(c => c.ComponentType == typeof(Button) || c.ComponentType == typeof(NodeController));

    /// <summary>
    /// Passes down only whether the immediate parent is a control, so Button/Label is yielded but
    /// Button/Icon/Label is not, unless Icon is itself a control.
    /// </summary>
    private static IEnumerable<(TemplateNode Node, string Path)> Labels(TemplateNode node, string path, bool underControl)
    {
        var control = IsControl(node);
        if ((control || underControl) && node.Components.Any(c => c.ComponentType == typeof(Text)) && node.Components.Any(c => c.ComponentType == typeof(MultiLanguageTrigger)))
            yield return (node, path);
        foreach (var child in node.Children)
            foreach (var label in Labels(child, path + "/" + child.Name, control))
                yield return label;
    }

    [Fact]
    public void Every_control_label_fits_on_one_line_in_every_language()
    {
        var misfits = new List<string>();
        var seen = new List<string>();
        foreach (var (file, template) in Screens())
        {
            foreach (var (node, path) in Labels(template.Root, template.Root.Name, false))
            {
                // Copies the size and components but no children or parent, so the box measured is
                // the node's own declared size.
                var alone = new TemplateNode(node.Name) { Size = node.Size };
                foreach (var c in node.Components) alone.With(c);
                seen.Add($"{file}: {path}");
                var obj = _h.Engine.Instantiate(new ObjectTemplate(alone, template.Source));
                var text = obj.GetComponent<Text>()!;
                var trigger = obj.GetComponent<MultiLanguageTrigger>()!;
                // Must be read before the loop overwrites the content: without an explicit key,
                // the authored text is itself the key.
                var key = trigger.strKey.Length > 0 ? trigger.strKey : text.Content;
                foreach (var language in new[] { "Chinese", "English", "Japanese" })
                {
                    // A missing row or language falls back to the key, so the key's own length is
                    // measured.
                    text.Content = _texts.TryGetValue(key, out var row) && row.TryGetValue(language, out var s) ? s : key;
                    // Read after the text is set, in case the effective size depends on it.
                    var size = text.EffectiveFontSize;
                    var lines = TextLayout.Wrap(text.Content, obj.Size.X, cp => size * TextLayout.EstimateAdvance(cp));
                    var tall = lines.Count * size * Text.LineSpacing;
                    // One line can still fail when its font size times the line spacing exceeds
                    // the box height.
                    if (lines.Count != 1 || tall > obj.Size.Y)
                        misfits.Add($"{file}: {path} \"{text.Content}\" ({language}) is drawn in {lines.Count} lines at {size}: {string.Join(" | ", lines)}");
                }
                obj.Destroy();
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        // The walk reaches the labels of the game screen and of the levels.
        Assert.Contains("levels/22/level.yaml: Level22/PauseButton/Label", seen);
        Assert.Contains(seen, s => s.StartsWith("scenes/game.yaml: ", StringComparison.Ordinal));
    }
}
