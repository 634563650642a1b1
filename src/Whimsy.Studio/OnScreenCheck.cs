using Raylib_cs;
using Whimsy.Engine.Drawing;
using static Whimsy.Desktop.DrawnFrame;

namespace Whimsy.Desktop;

/// <summary>
/// Checks a frame by what the window drew (<see cref="DrawnFrame"/>), never by the layout it was
/// asked to draw: every glyph a player can see lies inside its text's box and inside the window, no
/// visible text lies over another visible text (a text covered by an opaque shape, picture or blur
/// drawn after it is not visible), and nothing a view's content drew shows outside that view.
/// </summary>
public static class OnScreenCheck
{
    // A glyph's ink may stand out of the line's box a little (a 'j' to the left, accents and
    // descenders above and below); more than this is a line that does not fit.
    private const float SideSlack = 0.08f, TopBottomSlack = 0.2f, Pixel = 1f;

    /// <summary>The problems of <paramref name="frame"/>, each starting with <paramref name="where"/>; <paramref name="sprites"/> tells which pictures are opaque where.</summary>
    public static List<string> Check(DrawnFrame frame, SpriteLibrary sprites, string where)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(sprites);
        var problems = new List<string>();
        var window = new Rectangle(0, 0, frame.Size.Width, frame.Size.Height);
        var items = frame.Items;
        var visible = new List<(Drawn Text, List<Rectangle> Ink)>();
        for (var i = 0; i < items.Count; i++)
        {
            var text = items[i];
            if (text.Kind != DrawnKind.Text || text.Color.A < 8 || text.Glyphs.Count == 0) continue;
            var ink = new List<Rectangle>();
            var (outOfBox, outOfWindow) = (0f, 0f);
            foreach (var (_, glyph) in text.Glyphs)
            {
                var shown = Intersect(glyph, text.Clip);
                if (Empty(shown) || Covered(shown, items, i + 1, sprites)) continue;
                ink.Add(shown);
                outOfBox = MathF.Max(outOfBox, Beyond(shown, text.Rect, Pixel + SideSlack * text.PixelSize, Pixel + TopBottomSlack * text.PixelSize));
                outOfWindow = MathF.Max(outOfWindow, Beyond(shown, window, 0.5f, 0.5f));
            }
            if (outOfBox > 0f)
                problems.Add($"{where}: the text \"{Short(text.Text!)}\" spills {outOfBox:0} px out of its {text.Rect.Width:0} x {text.Rect.Height:0} px box");
            if (outOfWindow > 0f)
                problems.Add($"{where}: the text \"{Short(text.Text!)}\" reaches {outOfWindow:0} px outside the {window.Width:0} x {window.Height:0} window");
            if (ink.Count > 0) visible.Add((text, ink));
        }
        for (var a = 0; a < visible.Count; a++)
            for (var b = a + 1; b < visible.Count; b++)
                if (Overlap(visible[a].Ink, visible[b].Ink))
                    problems.Add($"{where}: the text \"{Short(visible[b].Text.Text!)}\" is drawn over the text \"{Short(visible[a].Text.Text!)}\"");
        foreach (var view in frame.Views)
        {
            var viewRect = Grow(view.Rect, 1.5f);
            foreach (var item in items)
            {
                if (item.Command < view.Start || item.Command >= view.End || item.Color.A == 0 || item.Kind == DrawnKind.Blur) continue;
                var shapes = item.Kind == DrawnKind.Text ? item.Glyphs.Select(g => g.Ink) : [item.Rect];
                var outside = shapes.Select(r => Intersect(Intersect(r, item.Clip), window)).Where(r => !Empty(r)).Select(r => Beyond(r, viewRect, 0f, 0f)).DefaultIfEmpty(0f).Max();
                if (outside > 0f) problems.Add($"{where}: the level draws {Describe(item)} {outside:0} px outside its view");
            }
        }
        return problems;
    }

    private static string Describe(Drawn item) => item switch
    {
        { Kind: DrawnKind.Text } => $"the text \"{Short(item.Text!)}\"",
        { Sprite: { } sprite } => $"the picture {sprite.Path}",
        _ => $"a {item.Rect.Width:0} x {item.Rect.Height:0} px rectangle",
    };

    // Whether something drawn after the glyph hides it: an opaque rectangle, a picture opaque all over the glyph, or a blur.
    private static bool Covered(Rectangle glyph, IReadOnlyList<Drawn> items, int from, SpriteLibrary sprites)
    {
        for (var k = from; k < items.Count; k++)
        {
            var cover = items[k];
            if (cover.Kind == DrawnKind.Text || !Contains(Intersect(cover.Rect, cover.Clip), glyph)) continue;
            if (cover.Kind == DrawnKind.Blur) return true;
            if (cover.Color.A < 255) continue;
            if (cover.Sprite is null || OpaqueOver(cover, glyph, sprites)) return true;
        }
        return false;
    }

    private static bool OpaqueOver(Drawn picture, Rectangle glyph, SpriteLibrary sprites)
    {
        if (sprites.Pixels(picture.Sprite!) is not { } pixels) return false;
        const int samples = 4;
        for (var i = 0; i <= samples; i++)
            for (var j = 0; j <= samples; j++)
            {
                var x = glyph.X + glyph.Width * i / samples;
                var y = glyph.Y + glyph.Height * j / samples;
                var u = (x - picture.Rect.X) / picture.Rect.Width;
                var v = 1f - (y - picture.Rect.Y) / picture.Rect.Height;
                if (pixels.AlphaAt(u, v) < 0.97f) return false;
            }
        return true;
    }

    // Whether some glyph of one text lies over a glyph of the other: more than a touch of their ink boxes.
    private static bool Overlap(List<Rectangle> a, List<Rectangle> b)
    {
        if (Empty(Intersect(Bounds(a), Bounds(b)))) return false;
        foreach (var g in a)
            foreach (var h in b)
            {
                var both = Intersect(g, h);
                if (Empty(both)) continue;
                var area = both.Width * both.Height;
                if (area >= 2f && area >= 0.15f * MathF.Min(g.Width * g.Height, h.Width * h.Height)) return true;
            }
        return false;
    }

    private static Rectangle Bounds(List<Rectangle> rects)
    {
        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var r in rects) (x0, y0, x1, y1) = (MathF.Min(x0, r.X), MathF.Min(y0, r.Y), MathF.Max(x1, r.X + r.Width), MathF.Max(y1, r.Y + r.Height));
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    // How far r reaches past the edges of box, beyond the slack allowed at the sides and at the top and bottom.
    private static float Beyond(Rectangle r, Rectangle box, float side, float topBottom)
    {
        var left = box.X - r.X - side;
        var right = r.X + r.Width - (box.X + box.Width) - side;
        var top = box.Y - r.Y - topBottom;
        var bottom = r.Y + r.Height - (box.Y + box.Height) - topBottom;
        return MathF.Max(0f, MathF.Max(MathF.Max(left, right), MathF.Max(top, bottom)));
    }

    private static bool Contains(Rectangle outer, Rectangle inner)
        => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static bool Empty(Rectangle r) => r.Width <= 0f || r.Height <= 0f;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static string Short(string text) => (text.Length <= 30 ? text : text[..30] + "…").Replace("\n", " ", StringComparison.Ordinal);
}
