/*
 * Exercises the UI widgets inside a headless engine harness, from hit testing and clipping to
 * drop-downs, typed input and font fitting. The tests build a small scene, drive it through the
 * harness with clicks, keys and steps, and then read back the hit object, the draw command list or
 * the widget's own state. Objects are placed by their centre, and siblings made later lie on top,
 * so creation order decides both the expected draw order and which object a hit finds. Input that
 * is queued on the keyboard takes effect only when the harness steps.
 */
using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so scenes, focus and pointer state
    /// never carry over from one test to the next.
    /// </summary>
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The Image is what gives the box a rectangle in the draw list and makes it a target for hits;
    /// tests that count commands rely on one Rect per box.
    /// </summary>
    private SceneObject Box(string name, Vector2 at, Vector2 size, SceneObject? parent = null)
    {
        var obj = _h.Engine.CreateObject(name, parent);
        obj.Size = size;
        obj.Position = at;
        obj.AddComponent<Image>();
        return obj;
    }

    [Fact]
    public void Hits_on_pixels_below_the_alpha_threshold_pass_through_to_what_is_behind()
    {
        var behind = Box("behind", Vector2.Zero, new Vector2(256, 256));
        var balloon = Box("balloon", Vector2.Zero, new Vector2(256, 256));
        var image = balloon.GetComponent<Image>()!;
        image.Sprite = _h.Engine.Sprites.Get("demo/balloon.png");

        // The 256-unit box reaches 128 units from its centre, so this point lies 4 units inside
        // two edges: within the rectangle, but on a see-through part of the balloon picture.
        // Before the threshold is set, the rectangle alone decides the hit.
        var corner = new Vector2(-124, 124);
        Assert.Same(balloon, _h.Engine.HitTest(corner));
        image.AlphaHitTestMinimumThreshold = 0.5f;
        Assert.Same(behind, _h.Engine.HitTest(corner));
        Assert.Same(balloon, _h.Engine.HitTest(Vector2.Zero));
    }

    [Fact]
    public void Alpha_groups_multiply_down_the_tree_and_can_let_hits_through()
    {
        var behind = Box("behind", Vector2.Zero, new Vector2(400, 400));
        var outer = Box("outer", Vector2.Zero, new Vector2(300, 300));
        outer.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var inner = Box("inner", Vector2.Zero, new Vector2(100, 100), outer);
        inner.AddComponent<AlphaGroup>().Alpha = 0.5f;
        inner.GetComponent<Image>()!.Color = new Color(10, 20, 30, 200);

        // Expected alphas, in drawing order: behind keeps 255, outer gets 255 × 0.5 = 127.5,
        // rounded to 128, and inner gets 200 × 0.5 × 0.5 = 50, because its own group multiplies
        // with its parent's.
        var drawn = _h.Render().Commands.Where(c => c.Kind == DrawCommandKind.Rect).Select(c => c.Color.A).ToArray();
        Assert.Equal(new byte[] { 255, 128, 50 }, drawn);

        Assert.Same(inner, _h.Engine.HitTest(Vector2.Zero));
        // Switching off only the outer group is enough: inner's own group still has its default,
        // yet the hit passes through both boxes.
        outer.GetComponent<AlphaGroup>()!.BlocksRaycasts = false;
        Assert.Same(behind, _h.Engine.HitTest(Vector2.Zero));
    }

    [Fact]
    public void Masks_clip_the_drawing_and_the_hits_of_children()
    {
        var window = Box("window", Vector2.Zero, new Vector2(100, 100));
        window.AddComponent<Mask>();
        var wide = Box("wide", Vector2.Zero, new Vector2(400, 100), window);

        // The window spans -50 to 50 and its child -200 to 200. At 40 both are present and the
        // child wins; at 150 only the child is there, and the mask cuts it off, so nothing is hit.
        Assert.Same(wide, _h.Engine.HitTest(new Vector2(40, 0)));
        Assert.Null(_h.Engine.HitTest(new Vector2(150, 0)));
        var kinds = _h.Render().Commands.Select(c => c.Kind).ToArray();
        // The mask's own rectangle is drawn before the clip is pushed, so the clip encloses just
        // the children, and the pop keeps it from leaking into later siblings.
        Assert.Equal([DrawCommandKind.Rect, DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.PopClip], kinds);
    }

    [Fact]
    public void A_viewport_shows_and_lets_the_pointer_reach_only_what_lies_inside_it_and_marks_what_its_content_drew()
    {
        // a level three views wide seen through a view one view wide, with a panel drawn after it
        var view = Box("view", Vector2.Zero, new Vector2(100, 100));
        view.AddComponent<Viewport>();
        var level = Box("level", Vector2.Zero, new Vector2(300, 100), view);
        Box("neighbour", new Vector2(100, 0), new Vector2(100, 100), level);
        Box("panel", new Vector2(0, 300), new Vector2(50, 50));

        Assert.Same(level, _h.Engine.HitTest(new Vector2(40, 0)));
        // The point is inside both the level (-150 to 150) and the neighbour (50 to 150) but
        // outside the view (-50 to 50).
        Assert.Null(_h.Engine.HitTest(new Vector2(100, 0)));
        var list = _h.Render();
        Assert.Equal([DrawCommandKind.Rect, DrawCommandKind.PushClip, DrawCommandKind.Rect, DrawCommandKind.Rect, DrawCommandKind.PopClip, DrawCommandKind.Rect], list.Commands.Select(c => c.Kind));
        // The recorded range starts at the PushClip, index 1, and ends at 5, the index just past
        // the PopClip. That is where the panel's rectangle sits, so the panel is not counted as
        // the view's content.
        Assert.Equal((1, 5, view.Rect), Assert.Single(list.Views));
        Assert.Equal(view.Rect, list.Commands[1].Rect);
    }

    [Fact]
    public void Drop_down_opens_on_click_chooses_an_option_and_tells_its_listeners()
    {
        var obj = Box("Language", Vector2.Zero, new Vector2(300, 80));
        var caption = _h.Engine.CreateObject("Caption", obj);
        caption.Size = obj.Size;
        caption.AddComponent<Text>();
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Options = ["中文", "English", "日本語"];
        var heard = new List<int>();
        dropdown.AddListener(heard.Add);
        // The caption takes the text of the selected option, index 0 at first, without any click.
        _h.Step();
        Assert.Equal("中文", caption.GetComponent<Text>()!.Content);

        _h.Click(obj);
        Assert.True(dropdown.IsOpen);
        // The list is looked up by a name built from the drop-down's object name, and its entries
        // are numbered from zero, so Option 2 is the third one.
        _h.Click(_h.Find("Language List/Option 2"));

        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], heard);
        Assert.Equal("日本語", caption.GetComponent<Text>()!.Content);

        _h.Click(obj);
        // A press far outside both the box and its list closes the list without choosing, so the
        // listener still has its single entry from before.
        _h.Engine.Pointer.Press(new Vector2(0, 600));
        _h.Engine.Pointer.Release(new Vector2(0, 600));
        _h.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], heard);
    }

    [Fact]
    public void A_field_of_personal_data_is_drawn_but_left_out_of_the_shareable_texts()
    {
        var label = Box("Label", new Vector2(0, 200), new Vector2(500, 80));
        label.AddComponent<Text>().Content = "姓名";
        var obj = Box("Name", Vector2.Zero, new Vector2(500, 80));
        var display = _h.Engine.CreateObject("Text", obj);
        display.Size = obj.Size;
        display.AddComponent<Text>();
        var input = obj.AddComponent<InputField>();
        input.Sensitive = true;
        input.Text = "王小明";
        _h.Step();

        // The scene is drawn into a list of the test's own, so both text collections come from the
        // same pass: the full one holds the name, while the shareable one holds the label and
        // nothing else.
        var frame = new DrawList();
        SceneDrawer.Draw(_h.Engine, frame);
        Assert.Contains("王小明", frame.Texts);
        Assert.Equal(["姓名"], frame.ShareableTexts);
    }

    [Fact]
    public void Text_input_takes_typed_chinese_and_japanese_edits_at_the_caret_and_submits()
    {
        var obj = Box("Name", Vector2.Zero, new Vector2(500, 80));
        var display = _h.Engine.CreateObject("Text", obj);
        display.Size = obj.Size;
        display.AddComponent<Text>();
        var input = obj.AddComponent<InputField>();
        input.MaxLength = 6;
        var changes = new List<string>();
        var submitted = new List<string>();
        input.AddChangeListener(changes.Add);
        input.AddSubmitListener(submitted.Add);

        // Nothing has focus yet, so these letters are dropped rather than kept for the field that
        // is clicked next.
        _h.Engine.Keyboard.Type("ignored");
        _h.Step();
        Assert.Equal("", input.Text);

        _h.Click(obj);
        _h.Engine.Keyboard.Type("王小明");
        _h.Step();
        // Moves the caret from the end to just before 明, which is why the kana land in the middle
        // of the name.
        _h.Engine.Keyboard.Press(Key.Left);
        _h.Engine.Keyboard.Release(Key.Left);
        _h.Step();
        _h.Engine.Keyboard.Type("さくら🌸");
        _h.Step();
        Assert.Equal("王小さくら明", input.Text);   // capped at six characters, the flower did not fit

        // Removes the character before the caret, ら, and not the last one of the text.
        _h.Engine.Keyboard.Press(Key.Backspace);
        _h.Step();
        _h.Engine.Keyboard.Press(Key.Enter);
        _h.Step();

        Assert.Equal("王小さく明", input.Text);
        // One entry per change of text, not per character: three typed together count once, and
        // neither the caret move nor Enter adds an entry.
        Assert.Equal(["王小明", "王小さくら明", "王小さく明"], changes);
        Assert.Equal(["王小さく明"], submitted);
        Assert.False(input.IsFocused);
        Assert.Equal("王小さく明", display.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_text_into_its_rectangle()
    {
        var obj = _h.Engine.CreateObject("hint");
        obj.Size = new Vector2(200, 60);
        var text = obj.AddComponent<Text>();
        text.FontSize = 40;
        text.Content = "长长的一句提示文字需要缩小";
        // Without best fit the size stays at 40, even though thirteen characters of 40 units need
        // 520 and the rectangle is 200 wide.
        Assert.Equal(40, text.EffectiveFontSize);
        text.BestFit = true;
        // Thirteen full-width characters need two lines; two lines of 26 take 26 × 1.25 + 26 = 58.5 of the 60 units.
        Assert.Equal(26, text.EffectiveFontSize);
    }

    [Fact]
    public void Best_fit_measures_with_the_font_the_window_draws_with()
    {
        var metrics = _h.Engine.TextMetrics;
        // The widths below only hold for a loaded font, so this check comes first and fails
        // plainly if the metrics are mere estimates.
        Assert.True(metrics.IsReal);
        // Latin letters have their own widths; a curly quote beside them is narrow, beside Chinese full width.
        Assert.True(metrics.Advance('W') > 1.5f * metrics.Advance('i'));
        // Advances are in multiples of the font size, so a full-width character measures 1,
        // compared here to two decimals.
        Assert.Equal(1f, metrics.Advance('中'), 2);
        Assert.Equal(1f, metrics.Advance('“'), 2);
        Assert.True(metrics.Advance('“', narrowQuotes: true) < 0.5f);

        // Twelve wide capitals at 40 overflow 300 units, where a guess of 0.55 of the size per letter (264) would let them fit.
        var obj = _h.Engine.CreateObject("title");
        obj.Size = new Vector2(300, 50);
        var text = obj.AddComponent<Text>();
        text.Content = "WWWWWWWWWWWW";
        text.Wrap = false;
        text.FontSize = 40;
        text.MinFontSize = 10;
        text.BestFit = true;
        Assert.False(text.Fits(40, 300, 50));
        Assert.True(text.Fits(text.EffectiveFontSize, 300, 50));
        // Twelve letters in 300 units leave 25 units for each, so a size of 30 is already too
        // large for capitals this wide.
        Assert.True(text.EffectiveFontSize < 30);
    }
}
