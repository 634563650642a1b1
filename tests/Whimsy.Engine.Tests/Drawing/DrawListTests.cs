using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class DrawListTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Steps the engine before drawing, so a change made just before is taken in, and fills a new
    /// list each time so that earlier frames stay available for comparison.
    /// </summary>
    private DrawList Frame()
    {
        _h.Step();
        var list = new DrawList();
        SceneDrawer.Draw(_h.Engine, list);
        return list;
    }

    [Fact]
    public void A_still_scene_draws_the_same_list_and_any_change_on_screen_makes_it_differ()
    {
        var card = _h.Engine.CreateObject("card");
        card.Size = new Vector2(200, 100);
        card.AddComponent<Image>().Color = new Color(250, 240, 220);
        var label = _h.Engine.CreateObject("label", card);
        label.Size = card.Size;
        var text = label.AddComponent<Text>();
        text.Content = "静";

        var still = Frame();
        Assert.True(still.SameAs(Frame()));

        text.Content = "动";
        Assert.False(still.SameAs(Frame()));
        text.Content = "静";
        // The text is back to its first value, so the half-unit shift alone must make the
        // difference.
        card.LocalPosition = new Vector2(0.5f, 0);
        Assert.False(still.SameAs(Frame()));
        card.LocalPosition = Vector2.Zero;
        label.SetActive(false);
        Assert.False(still.SameAs(Frame()));
        label.SetActive(true);
        // With everything restored, a newly built list must equal the very first one.
        Assert.True(still.SameAs(Frame()));
    }

    // A frame of a small scene: a backdrop, a label, a clipped panel with a card, and a blur over it all;
    // the arguments move or change one thing.
    private static DrawList Scene(float card = 0, float label = 0, float clip = 400, float blur = 1280, bool extra = false)
    {
        var list = new DrawList();
        list.FillRect(new Rect(-360, -640, 720, 1280), new Color(30, 30, 30));
        list.DrawText("静", new Rect(-100 + label, 500, 200, 40), 32f, new Color(255, 255, 255), TextAlignment.MiddleCenter, wrap: false);
        list.PushClip(new Rect(-200, -200, clip, 400));
        // Drawn mirrored upside down: its height is negative.
        list.FillRect(new Rect(10 + card, 20, 50, -30), new Color(250, 240, 220));
        list.PopClip();
        list.Blur(new Rect(-360, -640, 720, blur), default);
        if (extra) list.FillRect(default, default);
        return list;
    }

    // What a command covers, as a backend would say: its rectangle here, a text widened by 5 every way.
    private static Rect? Bounds(DrawCommand c) => c.Kind == DrawCommandKind.Text
        ? new Rect(c.Rect.X - 5, c.Rect.Y - 5, c.Rect.Width + 10, c.Rect.Height + 10)
        : c.Rect with { Y = Math.Min(c.Rect.YMin, c.Rect.YMax), Height = Math.Abs(c.Rect.Height) };

    public static TheoryData<string, float[][]?> Changes => new()
    {
        // Nothing changed: no area.
        { "none", [] },
        // A shape moved: where it was and where it is.
        { "card moved", [[10, -10, 90, 30]] },
        // A text moved: where the backend says its letters reach, as it was and as it is.
        { "label moved", [[-105, 495, 240, 50]] },
        // Two things far apart: two areas, not one across the frame.
        { "card and label moved", [[-105, 495, 240, 50], [10, -10, 90, 30]] },
        // Changes that alter what other commands draw, or where they fall: the frame is drawn whole.
        { "clip changed", null },
        { "blur changed", null },
        { "command added", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_changed_areas_cover_each_changed_command_as_it_was_and_as_it_is(string change, float[][]? expected)
    {
        var now = change switch
        {
            "card moved" => Scene(card: 40),
            "label moved" => Scene(label: 30),
            "card and label moved" => Scene(card: 40, label: 30),
            "clip changed" => Scene(clip: 300),
            "blur changed" => Scene(blur: 1000),
            "command added" => Scene(extra: true),
            _ => Scene(),
        };
        var areas = new List<Rect>();
        var comparable = now.ChangedAreas(Scene(), Bounds, areas);
        Assert.Equal(expected is not null, comparable);
        if (expected is not null) Assert.Equal(expected.Select(e => new Rect(e[0], e[1], e[2], e[3])), areas.OrderByDescending(a => a.Y));
    }

    [Fact]
    public void Areas_that_meet_are_joined_and_too_many_become_one()
    {
        // A row of shapes, each moved right by 10: neighbours 15 apart, so each moved shape meets the next.
        static DrawList Row(float shift, float gap)
        {
            var list = new DrawList();
            for (var i = 0; i < 6; i++) list.FillRect(new Rect(i * gap + shift, 0, 10, 10), new Color(1, 2, 3));
            return list;
        }
        var areas = new List<Rect>();
        Assert.True(Row(10, 15).ChangedAreas(Row(0, 15), Bounds, areas));
        Assert.Equal([new Rect(0, 0, 95, 10)], areas);
        // Six shapes far apart: the fifth area is one too many, so the first five become one, and the sixth stands apart.
        Assert.True(Row(10, 100).ChangedAreas(Row(0, 100), Bounds, areas));
        Assert.Equal([new Rect(0, 0, 420, 10), new Rect(500, 0, 20, 10)], areas);
    }
}
