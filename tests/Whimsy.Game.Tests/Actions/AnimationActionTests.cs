/*
 * Checks the node actions that drive tweens, clips, text fields and sounds, mainly when they
 * report FinishActing and what state they leave behind. Run builds a one-action node and starts
 * it, while Mover or a hand-made object supplies the target. Time moves only when a test advances
 * the engine, so the waits are checked just before and just after their expected end.
 */
using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Actions;

public sealed class AnimationActionTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Counts how often its object is hidden.</summary>
    private sealed class HideCounter : Component
    {
        public int Hidden;

        protected override void OnDisable() => Hidden++;
    }

    /// <summary>
    /// Returns after two engine steps, so an action that waits may still be running; the caller
    /// advances time before expecting FinishActing.
    /// </summary>
    private T Run<T>(Action<T> setup) where T : NodeCompleteAction, new()
    {
        var node = _f.Make(NodeFixture.Node("Node").With(setup));
        node.GetComponent<NodeController>()!.CheckCompletion();
        _f.H.Step(2);
        return node.GetComponent<T>()!;
    }

    /// <summary>
    /// Puts one linear tween per tuple on the same object, and they share the LocalX property and
    /// the end value of 100.
    /// </summary>
    private SceneObject Mover(params (float Delay, float Duration)[] tweens)
    {
        var node = new TemplateNode("Mover");
        foreach (var (delay, duration) in tweens)
            node.With<TweenAnimation>(t => (t.Property, t.EndValue, t.delay, t.duration, t.Ease) = (TweenProperty.LocalX, new Vector2(100, 0), delay, duration, Ease.Linear));
        return _f.Make(node);
    }

    [Fact]
    public void Tweens_play_and_the_action_waits_the_longest_configured_delay_plus_duration_with_the_controls_hidden()
    {
        var mover = Mover((0.5f, 1f), (0f, 2f));
        var controls = _f.Make(new TemplateNode("Controls"));
        var action = Run<PlayTweenAnimationAction>(a => (a.Go, a.MoveCon) = (mover, controls));
        // The wait is the largest single sum, not the total: 0.5 + 1 gives 1.5 s and 0 + 2 gives 2
        // s, hence 2000 ms.
        Assert.Equal(2000, PlayTweenAnimationAction.WaitMilliseconds(mover.GetComponents<TweenAnimation>()));
        _f.H.AdvanceSeconds(1.8);
        Assert.False(action.FinishActing);
        Assert.False(controls.ActiveSelf);
        // At about 1.8 s the first tween has reached 100 and the second stands near 90, so the
        // range holds whichever wrote last.
        Assert.InRange(mover.LocalPosition.X, 60f, 100f);
        _f.H.AdvanceSeconds(0.3);
        Assert.True(action.FinishActing);
        Assert.True(controls.ActiveSelf);
    }

    [Fact]
    public void Without_auto_delay_the_controls_blink_off_and_on_in_the_same_call_and_reset_rewinds_every_tween()
    {
        var mover = Mover((0f, 1f), (0f, 1f), (0f, 1f));
        // Starts the tweens by hand so that the reset has something to rewind: after 0.5 s the
        // mover is halfway.
        foreach (var t in mover.GetComponents<TweenAnimation>()) t.PlayFromStart();
        _f.H.AdvanceSeconds(0.5);
        var controls = _f.Make(new TemplateNode("Controls").With<HideCounter>());
        var action = Run<PlayTweenAnimationAction>(a => (a.Go, a.MoveCon, a.PlayType, a.AutoDelay) = (mover, controls, PlayTweenAnimationAction.Type.Reset, false));
        Assert.True(action.FinishActing);
        // The final state alone could not reveal the blink, so the counter proves that the
        // controls were switched off once before coming back on.
        Assert.Equal((1, true), (controls.GetComponent<HideCounter>()!.Hidden, controls.ActiveSelf));
        _f.H.AdvanceSeconds(0.3);
        Assert.Equal(0f, mover.LocalPosition.X); // back at the start, paused
    }

    [Fact]
    public void A_reversed_clip_keeps_running_backwards_on_later_plays()
    {
        var door = _f.H.Engine.CreateObject("Door");
        var anim = door.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.Clips = [new AnimationClip { Name = "open", Tracks = [new ClipTrack { Property = ClipProperty.PositionX, Keys = [new(0f, 0f), new(1f, 100f)] }] }];
        _f.H.Step();
        Run<PlayAnimationAction>(a => (a.goAnim, a.PlayReward) = (door, true));
        // 1.2 s outlasts the one-second clip, so a backwards run ends on its first key, at 0.
        _f.H.AdvanceSeconds(1.2, 0.1f);
        Assert.Equal(0f, door.LocalPosition.X);
        // This run does not ask for reverse play, yet the speed stays at -1 because the earlier
        // run's setting remains on the clip's state.
        Run<PlayAnimationAction>(a => a.goAnim = door);
        Assert.Equal(-1f, anim["open"].Speed);
    }

    [Fact]
    public void Text_fields_empty_and_a_clipless_sound_only_finishes()
    {
        var field = _f.Make(new TemplateNode("Code").With<Text>(t => t.Content = "1234").With<MeshText>(t => t.Content = "ab"));
        // The null entry checks that a gap in the list is skipped and the field after it is still
        // emptied.
        Assert.True(Run<ClearTextAction>(a => (a.text, a.meshText) = ([null, field.GetComponent<Text>()], [field.GetComponent<MeshText>()])).FinishActing);
        Assert.Equal(("", ""), (field.GetComponent<Text>()!.Content, field.GetComponent<MeshText>()!.Content));
        Assert.True(Run<PlaySoundAction>(_ => { }).FinishActing);
        Assert.Empty(_f.H.Exceptions);
    }
}
