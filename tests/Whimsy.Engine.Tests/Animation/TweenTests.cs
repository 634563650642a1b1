/*
 * Exercises tweens on a test engine whose time moves only when a test advances it, so values can
 * be checked at exact moments. Most tests animate the _value field through Make and step with
 * Seconds; others move a scene object or a local variable. Together they pin down when a tween
 * ends, which callbacks run, and what stops it without any callback.
 */
using Whimsy.Engine.Animation;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly EngineHarness _h = new();
    /// <summary>
    /// Written by the tween's setter and read by its getter. xUnit creates a new instance for each
    /// test, so it starts at 0 every time.
    /// </summary>
    private float _value;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Linear easing makes the expected value plain arithmetic: from 0 to 10 in 1 s, it is 3 after
    /// 0.3 s.
    /// </summary>
    private Tween Make(float end = 10f, float duration = 1f)
        => _h.Engine.Tweens.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    // Frames of 0.1 s keep the arithmetic readable.
    private void Seconds(double s) => _h.AdvanceSeconds(s, 0.1f);

    [Fact]
    public void Plays_after_its_delay_reaches_the_end_calls_back_and_is_killed()
    {
        var completed = 0;
        var killed = 0;
        var tween = Make().SetDelay(0.5f).OnComplete(() => completed++).OnKill(() => killed++);
        // The delay uses up the first 0.5 s, the next 0.5 s covers half the way, and the last 0.6
        // s overshoots by 0.1 s, which must still land on exactly 10.
        Seconds(0.5);
        Assert.Equal(0f, _value);
        Seconds(0.5);
        Assert.Equal(5f, _value, 3);
        Seconds(0.6);
        Assert.Equal(10f, _value);
        Assert.Equal((1, 1), (completed, killed));
        Assert.True(tween.IsKilled);
        Assert.Equal(0, _h.Engine.Tweens.Count);
    }

    [Fact]
    public void Backwards_returns_to_the_start_rewind_pauses_at_the_start_restart_plays_again()
    {
        // Without this the tween would be killed on completion, as the first test shows, and could
        // not be replayed.
        var tween = Make().SetAutoKill(false);
        Seconds(0.6);
        tween.PlayBackwards();
        Seconds(0.2);
        // 0.6 s forward and 0.2 s back leave 0.4 s of progress, hence 4.
        Assert.Equal(4f, _value, 3);
        Seconds(1);
        Assert.Equal(0f, _value);
        Assert.False(tween.IsPlaying);

        tween.PlayForward();
        Seconds(0.3);
        tween.Rewind();
        Assert.Equal(0f, _value);
        // Time passes after the rewind to show that the tween is paused, not merely moved to its
        // start.
        Seconds(0.5);
        Assert.Equal(0f, _value);

        tween.Restart();
        Seconds(0.5);
        Assert.Equal(5f, _value, 3);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 3f, 0)]
    public void Kill_completes_only_when_asked(bool complete, float expected, int completions)
    {
        var completed = 0;
        var killed = 0;
        var tween = Make().OnComplete(() => completed++).OnKill(() => killed++);
        Seconds(0.3);
        // Stopped at 0.3 s, the value stays at 3 unless completion is asked for, which jumps it to
        // 10 and runs OnComplete. OnKill runs once either way.
        tween.Kill(complete);
        Seconds(1);
        Assert.Equal(expected, _value, 3);
        Assert.Equal((completions, 1), (completed, killed));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_unscaled_ones()
    {
        var other = 0f;
        Make();
        _h.Engine.Tweens.To(() => other, v => other = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaledTime: true);
        _h.Engine.Clock.TimeScale = 0f;
        Seconds(0.5);
        Assert.Equal(0f, _value);
        Assert.Equal(5f, other, 3);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_a_destroyed_target_stops_the_tween_silently()
    {
        var obj = _h.Engine.CreateObject("mover");
        var killed = false;
        var tween = obj.MoveLocalX(100f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnKill(() => killed = true);
        // One leg lasts 1 s, so 1.5 s is halfway back from 100, and 2 s is the start again.
        Seconds(1.5);
        Assert.Equal(50f, obj.LocalPosition.X, 2);
        Seconds(0.5);
        Assert.Equal(0f, obj.LocalPosition.X, 2);

        obj.Destroy();
        _h.Step();
        Seconds(0.5);
        Assert.True(tween.IsKilled);
        Assert.False(killed);
        Assert.Empty(_h.Exceptions);
    }

    [Fact]
    public void An_owned_tween_stops_silently_when_its_owner_goes_whatever_it_moves()
    {
        using var owner = new CancellationTokenSource();
        var calls = 0;
        // Both callbacks raise the same counter, so a count of 0 rules out either having run.
        var tween = Make().SetEase(Ease.Linear).SetOwner(owner.Token).OnComplete(() => calls++).OnKill(() => calls++);
        Seconds(0.5);
        owner.Cancel();
        Seconds(1);
        Assert.True(tween.IsKilled);
        Assert.Equal(5f, _value, 2);
        Assert.Equal(0, calls);

        // The token is already cancelled here, so this tween must die without moving the value
        // from 5 towards 20.
        var never = Make(end: 20f).SetOwner(owner.Token);
        Seconds(1);
        Assert.True(never.IsKilled);
        Assert.Equal(5f, _value, 2);
    }
}
