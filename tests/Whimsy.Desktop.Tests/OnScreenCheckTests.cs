/*
 * Feeds hand-made frames to OnScreenCheck and compares the problems it returns, without opening a
 * window. Line and Fill tell a DrawnFrame about one draw command, numbered in drawing order, and
 * the Frames table combines them into cases with the message each should give. The last test adds
 * a view to the frame, to check what its content draws beside it.
 */
using Raylib_cs;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Testing;
using EColor = Whimsy.Engine.Drawing.Color;

namespace Whimsy.Desktop.Tests;

/// <summary>The checks of a drawn frame, on frames told to the log by hand: a 200 x 200 window, texts of 20 px glyphs.</summary>
public sealed class OnScreenCheckTests
{
    /// <summary>
    /// Reads the real content folder, because the icon case and the view test name pictures kept
    /// there.
    /// </summary>
    private static readonly SpriteLibrary Sprites = new(RepoPaths.Content, EngineLog.Silent());
    /// <summary>
    /// The default clip of the drawing helpers. It has to stay the size given to BeginFrame, or
    /// texts would be clipped to something other than the window.
    /// </summary>
    private static readonly Rectangle Window = new(0, 0, 200, 200);
    private static readonly EColor Ink = EColor.FromHex("#3B3A6B");

    // A text of one line of 10 x 20 px glyphs starting at x, y, in a box.
    private static void Line(DrawnFrame f, int command, string text, Rectangle box, float x, float y, Rectangle? clip = null, EColor? color = null)
    {
        // The glyphs that follow belong to the text told last, so this call comes before them. A
        // case can add a glyph of its own after Line, as the second line below its box does.
        f.Text(command, text, box, clip ?? Window, color ?? Ink, 20f);
        // Glyphs are 9 px wide and 10 px apart, so n of them end at x + 10n - 1. "Edge" from 180
        // ends at 219, the 19 px outside the window that its case expects.
        foreach (var (c, i) in text.Select((c, i) => (c, i))) f.Glyph(c, new Rectangle(x + 10 * i, y, 9, 18));
    }

    /// <summary>
    /// Without a sprite this is a plain rectangle, opaque unless an alpha is given. With one, the
    /// picture's own transparency comes into play, which the icon case relies on.
    /// </summary>
    private static void Fill(DrawnFrame f, int command, Rectangle rect, byte alpha = 255, string? sprite = null)
        => f.Shape(command, rect, Window, EColor.White with { A = alpha }, sprite is null ? null : Sprites.Get(sprite));

    /// <summary>
    /// Null means that no problem may be found; other values are a part of the message. In the
    /// cases with something between two texts, that middle command decides whether the lower text
    /// still counts. "Under" spans x 10 to 59, so an opaque panel 120 px wide hides it, while one
    /// 30 px wide leaves its end showing and the overlap is reported.
    /// </summary>
    public static TheoryData<string, Action<DrawnFrame>, string?> Frames => new()
    {
        { "a line inside its box", f => Line(f, 0, "Hello", new(10, 10, 60, 20), 10, 11), null },
        { "a line longer than its box", f => Line(f, 0, "A long line", new(10, 10, 60, 20), 10, 11), "spills 46 px out of its 60 x 20 px box" },
        { "a second line below its box", f => { Line(f, 0, "Top", new(10, 10, 60, 20), 10, 11); f.Glyph('x', new(10, 35, 9, 18)); }, "spills 18 px out of its" },
        { "a line cut by its mask is fine where the mask hides it", f => Line(f, 0, "A long line", new(10, 10, 60, 20), 10, 11, clip: new(10, 0, 60, 200)), null },
        { "a line past the window's edge", f => Line(f, 0, "Edge", new(180, 10, 60, 20), 180, 11, clip: new(0, 0, 400, 400)), "reaches 19 px outside the 200 x 200 window" },
        { "a hidden text is not looked at", f => Line(f, 0, "A long line", new(10, 10, 60, 20), 10, 11, color: Ink with { A = 0 }), null },
        { "a text over a text", f => { Line(f, 0, "Under", new(10, 10, 60, 20), 10, 11); Line(f, 1, "Over", new(10, 10, 60, 20), 12, 12); }, "the text \"Over\" is drawn over the text \"Under\"" },
        { "texts side by side", f => { Line(f, 0, "Left", new(10, 10, 60, 20), 10, 11); Line(f, 1, "Right", new(100, 10, 60, 20), 100, 11); }, null },
        { "a text under an opaque panel, another on the panel", f => { Line(f, 0, "Under", new(10, 10, 60, 20), 10, 11); Fill(f, 1, new(0, 0, 120, 60)); Line(f, 2, "Over", new(10, 10, 60, 20), 12, 12); }, null },
        { "a text under a see-through panel, another on it", f => { Line(f, 0, "Under", new(10, 10, 60, 20), 10, 11); Fill(f, 1, new(0, 0, 120, 60), alpha: 128); Line(f, 2, "Over", new(10, 10, 60, 20), 12, 12); }, "is drawn over" },
        { "a text under a panel too small to hide it", f => { Line(f, 0, "Under", new(10, 10, 60, 20), 10, 11); Fill(f, 1, new(0, 0, 30, 60)); Line(f, 2, "Over", new(10, 10, 60, 20), 12, 12); }, "is drawn over" },
        { "a text under an icon that is see-through around its shape", f => { Line(f, 0, "Under", new(10, 10, 60, 20), 10, 11); Fill(f, 1, new(0, 0, 120, 60), sprite: "art/ui/close.svg"); Line(f, 2, "Over", new(10, 10, 60, 20), 12, 12); }, "is drawn over" },
        { "a text under a blur, another on it", f => { Line(f, 0, "Under", new(10, 10, 60, 20), 10, 11); f.Blur(1, new(0, 0, 200, 200), Window); Line(f, 2, "Over", new(10, 10, 60, 20), 12, 12); }, null },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_is_checked_by_what_it_drew(string name, Action<DrawnFrame> draw, string? expected)
    {
        var frame = new DrawnFrame();
        frame.BeginFrame(200, 200, []);
        draw(frame);
        var problems = OnScreenCheck.Check(frame, Sprites, name);
        // A clean frame must give an empty list, and its problems are printed if it does not. A
        // faulty frame needs one matching problem that starts with the case's name; further
        // problems do not fail it.
        if (expected is null) Assert.True(problems.Count == 0, string.Join("\n", problems));
        else Assert.Contains(problems, p => p.StartsWith(name + ": ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void What_a_view_draws_beside_it_is_found_and_what_it_clips_is_not()
    {
        var frame = new DrawnFrame();
        // the view is the middle 100 px; commands 0 to 2 are its content, command 3 the frame beside it
        frame.BeginFrame(200, 200, [new DrawnView(0, 3, new Rectangle(50, 0, 100, 200))]);
        Fill(frame, 0, new(50, 0, 100, 200));
        frame.Shape(1, new Rectangle(-150, 0, 300, 200), Window, EColor.White, Sprites.Get("levels/03/study.svg"));
        frame.Shape(2, new Rectangle(-150, 0, 300, 200), new Rectangle(50, 0, 100, 200), EColor.White, null);
        // This also lies beside the view, but command 3 is not part of the view's content, so it
        // must add no second problem to the single one expected.
        Fill(frame, 3, new(0, 0, 50, 200));
        var problems = OnScreenCheck.Check(frame, Sprites, "view");
        // 0 to 50 px of the picture shows (the window cuts the rest; 48.5 px past the view with its pixel of slack), its rectangle is clipped to the view
        Assert.Equal("view: the level draws the picture levels/03/study.svg 49 px outside its view", Assert.Single(problems));
    }
}
