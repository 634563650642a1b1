/*
 * Lays out one sample of each widget under a single root, with Label, Picture and Stripes building
 * the repeated kinds of node and Template placing them. Scene wraps the resulting tree as a scene
 * definition. The public path constants repeat the names given to the root and its children, so
 * renaming a node in Template means changing its constant too. Positions are offsets from the
 * parent's centre, with y growing upwards, and several samples sit in pairs so that an effect can
 * be compared with the plain version beside it.
 */
using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Demos;

/// <summary>Every widget of the engine on one screen, for looking at and for the window test.</summary>
public static class WidgetGallery
{
    /// <summary>Path of the title text.</summary>
    public const string TitlePath = "Gallery/Title";

    /// <summary>Path of the star drawn in colour.</summary>
    public const string ColorStarPath = "Gallery/ColorStar";

    /// <summary>Path of the star drawn in greyscale.</summary>
    public const string GrayStarPath = "Gallery/GrayStar";

    /// <summary>Path of the button.</summary>
    public const string ButtonPath = "Gallery/Button";

    /// <summary>Path of the stripes left sharp.</summary>
    public const string SharpStripesPath = "Gallery/SharpStripes";

    /// <summary>Path of the stripes under the blur.</summary>
    public const string BlurredStripesPath = "Gallery/BlurredStripes";

    /// <summary>The title as shown.</summary>
    public const string Title = "控件展示 · Widgets · ウィジェット";

    /// <summary>The colour of the title.</summary>
    public static readonly Color TitleColor = Color.FromHex("#3B3A6B");

    /// <summary>
    /// Stripes repeats these in order. Strong contrast between neighbours is what makes the blurred
    /// copy easy to tell from the sharp one.
    /// </summary>
    private static readonly Color[] StripeColors = [Color.FromHex("#E63946"), Color.FromHex("#F1FAEE"), Color.FromHex("#457B9D")];

    /// <summary>The gallery as a scene.</summary>
    public static SceneDefinition Scene(SpriteLibrary sprites) => SceneDefinition.FromTemplates("widget gallery", Template(sprites));

    /// <summary>The gallery's object tree.</summary>
    public static ObjectTemplate Template(SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        // The same star serves the coloured, grey, masked and world samples, so a difference
        // between them comes from the component or material and not from the picture.
        var star = sprites.Get("demo/star.svg");
        var balloon = sprites.Get("demo/balloon.png");
        // The root covers the whole design area and its Image is the page background. The pictures
        // stand in columns at x -230, 0 and 230; each is 180 wide, which leaves gaps of 50, and
        // their captions start 5 units below them.
        var root = new TemplateNode("Gallery") { Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight) }
            .With<Image>(i => i.Color = Color.FromHex("#EEF2F7"))
            .With<WidgetGalleryPanel>()
            .Add(
                Label("Title", new Vector2(0, 570), new Vector2(700, 80), Title, 42, TitleColor),
                Picture("ColorStar", new Vector2(-230, 410), star, null),
                Picture("GrayStar", new Vector2(0, 410), star, Material.FromShader(Material.GrayShader)),
                Picture("Balloon", new Vector2(230, 410), balloon, null),
                Label("ColorStarLabel", new Vector2(-230, 295), new Vector2(220, 40), "彩色 SVG", 28, TitleColor),
                Label("GrayStarLabel", new Vector2(0, 295), new Vector2(220, 40), "灰度 Gray", 28, TitleColor),
                Label("BalloonLabel", new Vector2(230, 295), new Vector2(220, 40), "PNG 透明", 28, TitleColor),
                new TemplateNode("Button") { Position = new Vector2(-180, 180), Size = new Vector2(280, 100) }
                    .With<Image>(i => i.Color = Color.FromHex("#E98A3C"))
                    .With<Button>()
                    .Add(Label("Label", Vector2.Zero, new Vector2(280, 100), "点我 Click", 40, Color.White)),
                new TemplateNode("Dropdown") { Position = new Vector2(170, 180), Size = new Vector2(300, 90) }
                    .With<Image>(i => i.Color = Color.White)
                    .With<Dropdown>(d => d.Options = ["中文", "English", "日本語"])
                    .Add(Label("Caption", new Vector2(-10, 0), new Vector2(260, 90), "", 36, Color.FromHex("#333333"), TextAlignment.MiddleLeft)),
                new TemplateNode("Input") { Position = new Vector2(0, 40), Size = new Vector2(620, 90) }
                    .With<Image>(i => i.Color = Color.White)
                    .With<InputField>(f =>
                    {
                        f.Placeholder = "输入名字… Type a name";
                        // The limit is separate from the width of the box. The Text child added
                        // below is 580 wide inside a box of 620, which leaves a margin of 20 on
                        // each side.
                        f.MaxLength = 16;
                    })
                    .Add(Label("Text", Vector2.Zero, new Vector2(580, 90), "", 36, Color.FromHex("#222222"), TextAlignment.MiddleLeft)),
                Stripes("SharpStripes", new Vector2(-180, -160)),
                Stripes("BlurredStripes", new Vector2(180, -160))
                    .Add(new TemplateNode("Blur") { Size = new Vector2(300, 200) }.With<BackdropBlur>()),
                new TemplateNode("Masked") { Position = new Vector2(-180, -380), Size = new Vector2(260, 140) }
                    .With<Image>(i => i.Color = Color.FromHex("#3B3A6B"))
                    .With<Mask>()
                    .Add(Picture("BigStar", new Vector2(60, -30), star, null, 320)),
                new TemplateNode("Faded") { Position = new Vector2(180, -380), Size = new Vector2(260, 140) }
                    .With<AlphaGroup>(g => g.Alpha = 0.4f)
                    .With<Image>(i => i.Color = Color.FromHex("#2A9D8F"))
                    .Add(Label("Label", Vector2.Zero, new Vector2(260, 140), "半透明 40%", 36, Color.White)),
                new TemplateNode("Missing") { Position = new Vector2(-260, -560), Size = new Vector2(100, 100) }
                    .With<Image>(i => i.Sprite = sprites.Get("demo/missing.png")),
                new TemplateNode("WorldLabel") { Position = new Vector2(0, -560) }
                    .With<MeshText>(t =>
                    {
                        t.Content = "世界文字";
                        // This node is given no Size; the text's scale is set here, in the
                        // component's own unit, and not with FontSize as in Label.
                        t.CharacterSize = 0.4f;
                        t.Color = TitleColor;
                    }),
                new TemplateNode("WorldStar") { Position = new Vector2(260, -560), Scale = new Vector2(0.5f, 0.5f) }
                    .With<SpriteRenderer>(r => r.Sprite = star));
        return new ObjectTemplate(root, "widget gallery");
    }

    /// <summary>
    /// Used both for captions on the page and for text inside a widget, where the position is
    /// relative to that widget: Vector2.Zero with the button's own size centres the words on the
    /// button.
    /// </summary>
    private static TemplateNode Label(string name, Vector2 at, Vector2 size, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
        => new TemplateNode(name) { Position = at, Size = size }.With<Text>(t =>
        {
            t.Content = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            // The text lets the pointer through, so a click on the words of the button or in the
            // input box reaches the widget beneath them.
            t.RaycastTarget = false;
        });

    /// <summary>
    /// Makes a square picture, 180 a side unless told otherwise. The masked sample passes 320 and
    /// an offset of (60, -30), so the star spans x -100 to 220 in a mask ending at 130 and is
    /// visibly cut at the right, top and bottom.
    /// </summary>
    private static TemplateNode Picture(string name, Vector2 at, Sprite sprite, Material? material, float size = 180)
        => new TemplateNode(name) { Position = at, Size = new Vector2(size, size) }.With<Image>(i =>
        {
            i.Sprite = sprite;
            // Null means no special material; the grey star differs from the coloured one only by
            // what is passed here.
            i.Material = material;
            // Half opacity is the threshold for a hit, so the clear area around the shape does not
            // count as the picture.
            i.AlphaHitTestMinimumThreshold = 0.5f;
        });

    /// <summary>
    /// Returns the node with its stripes already added. The caller adds the Blur child afterwards,
    /// which places it over the stripes it has to blur.
    /// </summary>
    private static TemplateNode Stripes(string name, Vector2 at)
    {
        var node = new TemplateNode(name) { Position = at, Size = new Vector2(300, 200) };
        for (var i = 0; i < 10; i++)
        {
            // A local made afresh on each pass, because the lambda below captures variables and
            // not values: all the lambdas would share one i, and any run after the loop would find
            // it at 10. The remainder cycles three colours over ten stripes, so stripes 0 and 9
            // match.
            var colour = StripeColors[i % StripeColors.Length];
            // Centres run from -135 to 135 in steps of 30, the width of a stripe, so the ten fill
            // the parent's 300 units from -150 to 150 with no gap. Changing the count, step or
            // width means changing the others and the parent's size.
            node.Add(new TemplateNode($"Stripe{i}") { Position = new Vector2(-135 + i * 30, 0), Size = new Vector2(30, 200) }
                .With<Image>(img => img.Color = colour));
        }
        return node;
    }
}
