/*
 * Reads template and scene files for the sprites they name, paired with the width each is drawn
 * at. Each test writes YAML through the content fixture, reads it back with the engine's sprite
 * library and compares path and width in file order. The width is the object's own size, or the
 * picture's where a sprite renderer has none, times the scales of the object and its ancestors.
 */
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Tests.Content;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class TemplateArtTests : IDisposable
{
    private readonly ContentFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_template_s_pictures_come_with_the_width_they_are_drawn_at()
    {
        // Back inherits the root's scale, so its width is 100 × 2 = 200. Filled has a size but no
        // sprite and adds nothing, and neither does the nested template reference.
        _f.Write("level.yaml", """
            name: Level
            scale: [2, 2]
            components:
              - !Image { Sprite: demo/balloon.png }
            children:
              - name: Back
                size: [100, 50]
                components:
                  - !Image { Sprite: demo/star.svg, RaycastTarget: false }
              - name: Small
                scale: [-0.25, 1]
                children:
                  - name: Star
                    components:
                      - !SpriteRenderer { Sprite: demo/star.svg }
                  - name: Filled
                    size: [30, 30]
                    components:
                      - !Image { Color: "#FFFFFF" }
                  - template: other.yaml
            """);
        var art = TemplateArt.Read(_f.Harness.Engine.Sprites, "level.yaml");
        // The root image has no size and so no width; a star 200 pixels wide at 2 × 0.25 (flipped) is drawn 100 wide.
        Assert.Equal([("demo/star.svg", 200f), ("demo/star.svg", 100f)], art.Select(a => (a.Sprite.Path, a.Width)));
    }

    [Fact]
    public void A_scene_file_s_pictures_are_those_of_its_roots()
    {
        _f.Write("scenes/home.yaml", """
            scene: home
            roots:
              - name: Screen
                children:
                  - name: Star
                    size: [80, 80]
                    components:
                      - !Image { Sprite: demo/star.svg }
              - name: Overlay
                scale: [0.5, 0.5]
                size: [300, 100]
                components:
                  - !Image { Sprite: demo/balloon.png }
            """);
        // The star keeps its 80 under an unscaled root. The second root's own scale counts too:
        // 300 × 0.5 = 150.
        var art = TemplateArt.Read(_f.Harness.Engine.Sprites, "scenes/home.yaml");
        Assert.Equal([("demo/star.svg", 80f), ("demo/balloon.png", 150f)], art.Select(a => (a.Sprite.Path, a.Width)));
    }

    [Theory]
    [InlineData("missing.yaml", null)]
    [InlineData("broken.yaml", "name: [unclosed\n  - !Image { Sprite: demo/star.svg")]
    public void A_template_that_cannot_be_read_names_no_pictures(string file, string? text)
    {
        // With null text the file is not written, which covers a missing file; the other case
        // writes YAML with an unclosed bracket. Both must give an empty list rather than throw.
        if (text is not null) _f.Write(file, text);
        Assert.Empty(TemplateArt.Read(_f.Harness.Engine.Sprites, file));
    }
}
