/*
 * Checks how ActivationAction shows, hides and fades scene objects, and how recorder components
 * save and reapply that state. Each test builds a scene through Level, starts the action with
 * CheckCompletion on its node, then steps the engine by hand, so the asserts can look into the
 * middle of a fade. Where a test must prove that a value was written, it reads the store with a
 * default opposite to the value it expects.
 */
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Actions;

public sealed class ActivationTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static SQLIdHolder Saved(string id) => new() { ID = id, GroupID = 2 };

    /// <summary>
    /// The recipe's own setup is empty because the action's targets are sibling objects: setup runs
    /// on the live component after Make, and tests then assign targets before calling
    /// CheckCompletion.
    /// </summary>
    private (SceneObject Level, NodeController Node, ActivationAction Action) Level(Action<ActivationAction> setup)
    {
        var root = new TemplateNode("Level").Add(
            NodeFixture.Node("Switch").With(Whimsy.Engine.Scene.ComponentRecipe.Of<ActivationAction>((a, _) => { })),
            new TemplateNode("Drawer") { Active = false }.With<Image>().With<ActivationRecorder>(r => r.ID = Saved("drawer")),
            new TemplateNode("Note").With<Image>());
        var level = _f.Make(root);
        var action = level.Find("Switch")!.GetComponent<ActivationAction>()!;
        setup(action);
        return (level, level.Find("Switch")!.GetComponent<NodeController>()!, action);
    }

    [Fact]
    public void A_fade_in_shows_at_once_at_alpha_zero_and_saves_through_the_recorder_when_it_ends()
    {
        var (level, node, action) = Level(a => a.FadeTime = 0.5f);
        var drawer = level.Find("Drawer")!;
        action.ActivateGos = [drawer];
        node.CheckCompletion();
        _f.H.Step();

        Assert.True(drawer.ActiveSelf);
        Assert.InRange(drawer.GetComponent<Image>()!.Alpha, 0f, 0.1f);
        Assert.False(_f.Save.GetValue(Saved("drawer"), false));

        // The fade lasts 0.5 s: one step plus 0.45 s falls short of it, and the further 0.1 s
        // passes its end.
        _f.H.AdvanceSeconds(0.45);
        Assert.False(action.FinishActing);
        _f.H.AdvanceSeconds(0.1);
        Assert.True(action.FinishActing);
        Assert.Equal(1f, drawer.GetComponent<Image>()!.Alpha, 2);
        Assert.True(_f.Save.GetValue(Saved("drawer"), false));
        _f.H.Step(2);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void Nothing_to_change_means_no_fade_no_wait_and_the_recorders_are_still_written()
    {
        var (level, node, action) = Level(a => a.FadeTime = 0.5f);
        action.ActivateGos = [level.Find("Note")!];    // already shown
        action.DeactivateGos = [level.Find("Drawer")!]; // already hidden

        node.CheckCompletion();
        _f.H.Step();
        Assert.True(action.FinishActing);
        Assert.Equal(0, _f.H.Engine.Tweens.Count);
        Assert.False(_f.Save.GetValue(Saved("drawer"), true));
    }

    [Fact]
    public void Ignoring_the_recorder_saves_nothing_and_recorders_reapply_saved_or_checkpoint_state()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        var (level, node, action) = Level(a => a.IgnoreActivationRecorder = true);
        var drawer = level.Find("Drawer")!;
        var recorder = drawer.GetComponent<ActivationRecorder>()!;
        recorder.PairGos = [level.Find("Note")!];
        action.ActivateGos = [drawer];
        node.CheckCompletion();
        _f.H.Step();
        Assert.True(drawer.ActiveSelf);
        // The default of -1 tells an id with no entry apart from one saved as false.
        Assert.Equal(-1, _f.Save.GetValue(Saved("drawer"), -1));

        // With nothing saved for its id, the recorder falls back to hidden and takes the paired
        // Note with it, undoing what the action showed.
        recorder.CheckActivation();
        Assert.False(drawer.ActiveSelf);
        Assert.False(level.Find("Note")!.ActiveSelf);

        var cp = new Checkpoint { CompleteCheckCount = 1, ID = Saved("cp") };
        var lamp = _f.H.Engine.CreateObject("Lamp");
        var byCheckpoint = lamp.AddComponent<ActivationRecorderWithCheckpoint>();
        byCheckpoint.checkpoint = cp;
        // Invert flips the rule: the unchecked checkpoint shows the lamp, and once Check(0) meets
        // the count of 1 the lamp is hidden.
        byCheckpoint.Invert = true;
        byCheckpoint.CheckActivation();
        Assert.True(lamp.ActiveSelf);
        byCheckpoint.SetActive(false);
        cp.Check(0);
        byCheckpoint.CheckActivation();
        Assert.False(lamp.ActiveSelf);
    }
}
