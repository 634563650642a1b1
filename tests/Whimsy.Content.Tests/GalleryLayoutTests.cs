using System.Numerics;
using Newtonsoft.Json;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>The endings page of the gallery as laid out in the game screen.</summary>
public sealed class GalleryLayoutTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly ContentServices _content;

    public GalleryLayoutTests() => _content = ContentServices.For(_h.Engine, RepoPaths.Content, typeof(GameServices).Assembly);

    public void Dispose() => _h.Dispose();

    /// <summary>Every node under <paramref name="node"/> with its box in the page's coordinates.</summary>
    private static IEnumerable<(TemplateNode Node, Rect Box)> Boxes(TemplateNode node, Vector2 parentCentre)
    {
        foreach (var child in node.Children)
        {
            Assert.Equal((new Vector2(0.5f, 0.5f), Vector2.One), (child.Pivot, child.Scale)); // the sums below assume centred, unscaled boxes
            var centre = parentCentre + child.Position;
            yield return (child, Rect.FromCenter(centre, child.Size));
            foreach (var inner in Boxes(child, centre)) yield return inner;
        }
    }

    private static TemplateNode Find(TemplateNode node, string name)
        => node.Name == name ? node : node.Children.Select(c => Find(c, name)).FirstOrDefault(n => n is not null)!;

    [Theory]
    [InlineData("Chinese")]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void The_endings_caption_overlaps_no_cell_no_page_dot_and_no_banner(string language)
    {
        var page = _content.Templates.LoadScene("scenes/game.yaml").Select(t => Find(t.Root, "EndingsPage")).Single(p => p is not null);
        var boxes = Boxes(page, Vector2.Zero).ToList();
        var caption = boxes.Single(b => b.Node.Name == "Empty");
        // The cells are drawn inside the page's root (its mask clips them there); the dots say which page is shown.
        var others = boxes.Where(b => b.Node.Name is "结局Root" or "结局页小点" || b.Node.Name.StartsWith("Grid", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, others.Count(b => b.Node.Name is "结局Root" or "结局页小点"));
        // A banner advertisement, when the host shows one, covers the bottom 100 units of the screen.
        others.Add((new TemplateNode("banner"), new Rect(-360, -640, 720, 100)));
        foreach (var (node, box) in others)
            Assert.False(box.Intersect(caption.Box) is { Width: > 0, Height: > 0 }, $"the caption {caption.Box} overlaps {node.Name} {box}");

        // The caption's text, in this language, is drawn inside the caption's box.
        var texts = JsonConvert.DeserializeObject<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(Path.Combine(RepoPaths.Content, "texts", "language.json")))!;
        var alone = new TemplateNode("Empty") { Size = caption.Node.Size };
        foreach (var c in caption.Node.Components) alone.With(c);
        var text = _h.Engine.Instantiate(new ObjectTemplate(alone)).GetComponent<Text>()!;
        text.Content = texts[text.Content][language];
        var size = text.EffectiveFontSize;
        var lines = TextLayout.Wrap(text.Content, caption.Box.Width, cp => size * TextLayout.EstimateAdvance(cp));
        Assert.True(lines.Count * size * Text.LineSpacing <= caption.Box.Height, $"\"{text.Content}\" takes {lines.Count} lines at {size}");
    }
}
