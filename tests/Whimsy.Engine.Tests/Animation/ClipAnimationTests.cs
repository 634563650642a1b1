/*
 * Checks keyed clip playback and the state machine built on it by stepping an engine by hand and
 * reading the scene objects afterwards. A test attaches the component, gives it its clips or
 * states, and only then steps the harness, so the component first runs with its data in place.
 * Slide ties X to clip time, which lets a position stand for a playback time. xUnit makes a new
 * instance per test, so no engine is shared between them.
 */
using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Animation;

public sealed class ClipAnimationTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The keys sit at 0 s and 1 s, so the clip lasts one second and X is to times the clip time:
    /// with to = 100, X = 50 means 0.5 s.
    /// </summary>
    private static AnimationClip Slide(string name, float to) => new()
    {
        Name = name,
        Tracks = [new ClipTrack { Property = ClipProperty.PositionX, Keys = [new(0f, 0f), new(1f, to)] }],
    };

    [Fact]
    public void A_reversed_clip_starts_at_its_last_frame_and_ends_at_its_first()
    {
        var obj = _h.Engine.CreateObject("door");
        var anim = obj.AddComponent<ClipAnimation>();
        // Keeps the step below from starting the clip, so playback begins only at the explicit
        // Play.
        anim.PlayAutomatically = false;
        anim.Clips = [Slide("open", 100f)];
        _h.Step();

        var state = anim[anim.Default!.Name];
        // A negative speed needs the time set to the end first. X is then 100 at once, 50 after
        // 0.5 s, and the next full second overshoots the start, where X stays 0 and playback
        // stops.
        state.Time = state.Length;
        state.Speed = -1f;
        anim.Play();
        Assert.Equal(100f, obj.LocalPosition.X);
        _h.AdvanceSeconds(0.5, 0.1f);
        Assert.Equal(50f, obj.LocalPosition.X, 2);
        _h.AdvanceSeconds(1, 0.1f);
        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.False(anim.IsPlaying);

        // The state keeps its speed: playing again without resetting it runs backwards again.
        anim.Play();
        Assert.Equal(100f, obj.LocalPosition.X);
    }

    [Fact]
    public void Sprite_and_active_tracks_hold_each_key_until_the_next()
    {
        var obj = _h.Engine.CreateObject("lamp");
        var bulb = _h.Engine.CreateObject("bulb", obj);
        var image = bulb.AddComponent<Whimsy.Engine.UI.Image>();
        var anim = obj.AddComponent<ClipAnimation>();
        anim.Clips =
        [
            new AnimationClip
            {
                Name = "blink",
                Tracks =
                [
                    new ClipTrack { Path = "bulb", Property = ClipProperty.Sprite, Keys = [new(0f, 0f, "demo/star.svg"), new(0.5f, 0f, "demo/balloon.png")] },
                    new ClipTrack { Path = "bulb", Property = ClipProperty.Active, Keys = [new(0f, 1f), new(0.9f, 0f), new(1f, 0f)] },
                ],
            },
        ];
        _h.Step();
        // At 0.4 s the 0.5 s sprite key is still ahead. At 0.6 s the sprite has switched, but the
        // 0.9 s active key has not come yet, and at 1.0 s it has.
        _h.AdvanceSeconds(0.4, 0.1f);
        Assert.Equal("demo/star.svg", image.Sprite!.Path);
        _h.AdvanceSeconds(0.2, 0.1f);
        Assert.Same(_h.Engine.Sprites.Get("demo/balloon.png"), image.Sprite);
        Assert.True(bulb.ActiveSelf);
        _h.AdvanceSeconds(0.4, 0.1f);
        Assert.False(bulb.ActiveSelf);
    }

    [Fact]
    public void An_animator_follows_triggers_and_freezes_where_it_is_when_disabled()
    {
        var obj = _h.Engine.CreateObject("cat");
        var animator = obj.AddComponent<Animator>();
        animator.States = new() { ["idle"] = Slide("idle", 0f), ["walk"] = Slide("walk", 100f) };
        // The walk to idle transition names no trigger and is expected only once the one-second
        // walk clip has run out: still walk at 0.3 s, idle after a further second.
        animator.Transitions = [new AnimatorTransition("idle", "walk", "go"), new AnimatorTransition("walk", "idle")];
        animator.DefaultState = "idle";
        _h.Step();
        Assert.Equal("idle", animator.CurrentState);

        animator.SetTrigger("go");
        _h.Step();
        Assert.Equal("walk", animator.CurrentState);
        _h.AdvanceSeconds(0.3, 0.1f);
        var frozenAt = obj.LocalPosition.X;
        animator.Enabled = false;
        // Two seconds would outlast the walk clip, so an animator that kept counting while
        // disabled would have reached idle.
        _h.AdvanceSeconds(2, 0.1f);
        Assert.Equal(frozenAt, obj.LocalPosition.X);
        Assert.Equal("walk", animator.CurrentState);

        animator.Enabled = true;
        _h.AdvanceSeconds(1, 0.1f);
        Assert.Equal("idle", animator.CurrentState);
    }
}
