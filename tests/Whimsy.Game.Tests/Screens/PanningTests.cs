/*
 * Tests how a level's content is panned between views. The static PanFor turns a screen size into
 * an aspect ratio and a distance, and the arrow tests expect the content to move by that distance.
 * Level builds a small level, sets the controller's references, fixes the screen at 1080 by 1920,
 * which gives 600, and lets it settle before the presses begin.
 */
using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Screens;

public sealed class PanningTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The ratio is the shorter side over the longer, so 1920 by 1080 gives 0.5625 like its upright
    /// twin. A square screen gives 0 instead of 1 and, like 0.75, the distance 600.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0.5f, 640f)]
    [InlineData(1080, 1920, 0.5625f, 600f)]
    [InlineData(1920, 1080, 0.5625f, 600f)]
    [InlineData(1200, 1920, 0.625f, 560f)]
    [InlineData(1080, 2340, 0.4615f, 640f)]
    [InlineData(768, 1024, 0.75f, 600f)]
    [InlineData(1000, 1000, 0f, 600f)]
    [InlineData(580, 1000, 0.58f, 600f)]   // within reach of both 0.5625 and 0.6: the first listed wins
    [InlineData(600, 1000, 0.6f, 560f)]    // 0.625 is listed before 0.6 and is within 0.03
    public void The_pan_distance_follows_the_screens_aspect_ratio(int width, int height, float ratio, float distance)
    {
        var (v, bjz) = MoveController.PanFor(width, height);
        Assert.Equal(ratio, v, 4);
        Assert.Equal(distance, bjz);
    }

    /// <summary>
    /// The parent's name serves as the level number: "5" starts as an ordinary level and "30" as
    /// the last.
    /// </summary>
    private (MoveController Pan, SceneObject Content, SceneObject Left, SceneObject Right) Level(string parentName, NodeController? atLeft = null)
    {
        var level = _f.Make(new TemplateNode(parentName).Add(
            new TemplateNode("Content") { Size = new Vector2(2000, 1280) },
            new TemplateNode("Left"), new TemplateNode("Right"),
            NodeFixture.Node("LeftView"),
            new TemplateNode("Pan").With<MoveController>()));
        var pan = level.Find("Pan")!.GetComponent<MoveController>()!;
        pan.gameRoot = level.Find("Content");
        pan.leftBtn = level.Find("Left");
        pan.rightBtn = level.Find("Right");
        pan.nc = [null, null];
        if (atLeft is not null) pan.nc[0] = atLeft;
        _f.H.Engine.Camera.Resize(1080, 1920);
        _f.H.Step();
        _f.H.AdvanceSeconds(0.5);
        return (pan, pan.gameRoot!, pan.leftBtn!, pan.rightBtn!);
    }

    [Fact]
    public void Arrows_pan_one_view_at_a_time_and_a_press_during_a_pan_is_ignored()
    {
        var (pan, content, left, right) = Level("5");
        Assert.Equal(0f, content.LocalPosition.X);
        Assert.True(left.ActiveSelf);
        Assert.False(right.ActiveSelf);

        pan.MoveBtn(-1);
        _f.H.Step();
        // Comes while the first pan still runs. Were it taken, the index would go back to 1 and
        // not stay at 0.
        pan.MoveBtn(1);
        _f.H.AdvanceSeconds(0.5);
        Assert.Equal(0, pan.nowMoveIndex);
        Assert.Equal(600f, content.LocalPosition.X, 0.01f);
        Assert.False(left.ActiveSelf);
        Assert.True(right.ActiveSelf);

        pan.MoveBtn(-1);
        Assert.Equal(0, pan.nowMoveIndex);
        pan.MoveBtn(1);
        _f.H.AdvanceSeconds(0.5);
        Assert.Equal(0f, content.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void Arriving_at_a_view_checks_that_views_node()
    {
        var checks = 0;
        var level = Level("5");
        var node = level.Content.Parent!.Find("LeftView")!.GetComponent<NodeController>()!;
        node.NodeCompletionChecks.Add(() => ++checks > 0);
        level.Pan.nc[0] = node;
        level.Pan.MoveBtn(-1);
        // Read right after the press with no frame in between, so the check runs inside MoveBtn
        // and does not wait for the pan to end.
        Assert.Equal(1, checks);
    }

    [Fact]
    public void The_last_levels_content_starts_at_the_left_edge_and_pans_left_from_there()
    {
        var (pan, content, _, _) = Level("30");
        // Here the two views lie at 0 and -600, not at 600 and 0. The index starts at 1 with the
        // content at 0, so the first press to the left moves nothing, and the press back to the
        // right goes to -600.
        Assert.Equal(1, pan.nowMoveIndex);
        Assert.Equal(0f, content.LocalPosition.X, 0.01f);
        pan.MoveBtn(-1);
        _f.H.AdvanceSeconds(0.5);
        Assert.Equal(0f, content.LocalPosition.X, 0.01f);
        pan.MoveBtn(1);
        _f.H.AdvanceSeconds(0.5);
        Assert.Equal(-600f, content.LocalPosition.X, 0.01f);
    }
}
