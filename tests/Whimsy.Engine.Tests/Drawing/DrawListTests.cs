/*
 * Checks that two draw lists compare as equal exactly when the screen would look the same, using a
 * card with a text label that is changed and put back step by step.
 */
using System.Numerics;
using Whimsy.Engine.Drawing;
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
}
