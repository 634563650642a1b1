/*
 * Checks how a talk action, the talk panel and the node that follows work together. Checking a
 * node's completion starts its action, which shows the panel; clicks on the panel move through the
 * lines, and after the last one the panel hides and the callback node runs. A journal list shared
 * with the following node records whether that node ran. The second test destroys the level in
 * mid-talk and expects the panel to be let go.
 */
using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Actions;

public sealed class TalkTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_talk_shows_one_line_per_click_then_runs_its_node_and_the_action_finishes()
    {
        var journal = new List<string>();
        // The second line names no speaker, so the test also shows that the name 猫 is cleared and
        // does not linger beside the next line.
        var talk = new TalkInfo { Lines = [new TalkInfo.Line { Speaker = "猫", Text = "喵？" }, new TalkInfo.Line { Text = "门开了。" }] };
        var scene = _f.Make(new TemplateNode("Scene").Add(
            NodeFixture.Node("Cat").With<ShowTalkAction>(a => a.talk = talk),
            NodeFixture.Node("After").With<JournalAction>(a => a.Journal = journal),
            new TemplateNode("Talk") { Size = new Vector2(720, 1280) }.With<Image>().With<TalkPanel>()
                .Add(new TemplateNode("Speaker").With<Text>(), new TemplateNode("Line").With<Text>())));
        var panel = scene.Find("Talk")!.GetComponent<TalkPanel>()!;
        // The text references and the callback point at objects that exist only once the template
        // is made, so they are set here, before the first step.
        panel.SpeakerText = scene.Find("Talk/Speaker")!.GetComponent<Text>();
        panel.LineText = scene.Find("Talk/Line")!.GetComponent<Text>();
        var action = scene.Find("Cat")!.GetComponent<ShowTalkAction>()!;
        action.Callback = scene.Find("After")!.GetComponent<NodeController>();
        _f.H.Step();

        scene.Find("Cat")!.GetComponent<NodeController>()!.CheckCompletion();
        _f.H.Step(2);
        Assert.True(scene.Find("Talk")!.ActiveSelf);
        Assert.Equal(("猫", "喵？"), (panel.SpeakerText!.Content, panel.LineText!.Content));

        _f.H.Click(scene.Find("Talk")!);
        Assert.Equal(("", "门开了。"), (panel.SpeakerText.Content, panel.LineText.Content));
        // The last line is on screen but not yet clicked away, so the following node must still be
        // waiting.
        Assert.Empty(journal);

        _f.H.Click(scene.Find("Talk")!);
        _f.H.Step(3);
        Assert.False(scene.Find("Talk")!.ActiveSelf);
        Assert.Equal(["After run"], journal);
        Assert.True(action.FinishActing);
    }

    [Fact]
    public void A_talk_whose_level_is_destroyed_leaves_the_panel_and_its_node_never_runs()
    {
        var journal = new List<string>();
        var talk = new TalkInfo { Lines = [new TalkInfo.Line { Text = "喵？" }] };
        // The panel is made as a tree of its own, outside the level, so it outlives the level and
        // could be left showing.
        var screen = _f.Make(new TemplateNode("Talk") { Size = new Vector2(720, 1280) }.With<Image>().With<TalkPanel>());
        var level = _f.Make(new TemplateNode("Level").Add(
            // The dog comes first in the level, so its waiting talk is the first to lose its owner.
            NodeFixture.Node("Dog", n => n.ExecuteQueueIndex = 2).With<ShowTalkAction>(a => a.talk = talk),
            NodeFixture.Node("Cat").With<ShowTalkAction>(a => a.talk = talk),
            NodeFixture.Node("After").With<JournalAction>(a => a.Journal = journal)));
        level.Find("Cat")!.GetComponent<ShowTalkAction>()!.Callback = level.Find("After")!.GetComponent<NodeController>();
        _f.H.Step();
        level.Find("Cat")!.GetComponent<NodeController>()!.CheckCompletion();
        level.Find("Dog")!.GetComponent<NodeController>()!.CheckCompletion();   // waits behind the cat's talk
        _f.H.Step(2);
        Assert.True(screen.ActiveSelf);

        level.Destroy();
        _f.H.Step();
        Assert.False(screen.ActiveSelf);
        // A click and a few more steps give any leftover talk or callback the chance to surface
        // before the final checks.
        _f.H.Click(screen);
        _f.H.Step(3);
        Assert.False(screen.ActiveSelf);                       // the dog's talk went with its level too
        Assert.Empty(journal);
        Assert.Empty(_f.H.Exceptions);
    }
}
