/*
 * Drives routines, that is iterator methods run by the engine, through a test harness and checks
 * when they advance, wait, fail and end. A test starts a routine through the runner or a
 * component, moves time by calling Step or AdvanceSeconds, then reads the returned handle and the
 * journal that the routine bodies write to. xUnit makes a new instance of the class for each test,
 * so harness and journal start fresh.
 */
using System.Collections;
using R3;
using Whimsy.Engine.Routines;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Routines;

public sealed class RoutineRunnerTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// One entry on either side of a single yield: "before" shows that the body has begun, "after"
    /// that the wait handed in has ended.
    /// </summary>
    private IEnumerator Waits(object wait)
    {
        _journal.Add("before");
        yield return wait;
        _journal.Add("after");
    }

    [Fact]
    public void Runs_to_its_first_yield_at_once_and_a_zero_wait_still_takes_a_frame()
    {
        _h.Engine.Routines.Start(Waits(Wait.Seconds(0)));
        Assert.Equal(["before"], _journal);
        _h.Step();
        Assert.Equal(["before", "after"], _journal);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_and_wall_clock_waits_do_not()
    {
        var game = _h.Engine.Routines.Start(Waits(Wait.Seconds(1)));
        var real = _h.Engine.Routines.Start(Waits(Wait.RealSeconds(1)));
        _h.Engine.Clock.TimeScale = 0f;

        _h.AdvanceSeconds(1.5);
        Assert.True(game.IsRunning);
        Assert.True(real.IsCompleted);

        _h.Engine.Clock.TimeScale = 1f;
        // 0.9 s stays short of the one-second wait and 0.9 + 0.2 = 1.1 s passes it, so the 1.5 s
        // spent at scale zero counted for nothing.
        _h.AdvanceSeconds(0.9);
        Assert.True(game.IsRunning);
        _h.AdvanceSeconds(0.2);
        Assert.True(game.IsCompleted);
    }

    [Fact]
    public void Nested_routines_and_conditions_resume_in_order()
    {
        var open = false;
        IEnumerator Inner()
        {
            _journal.Add("inner");
            yield return Wait.Until(() => open);
            _journal.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _journal.Add("outer done");
        }
        var routine = _h.Engine.Routines.Start(Outer());
        _h.Step(3);
        Assert.Equal(["inner"], _journal);
        open = true;
        // A single step is enough for the whole chain: the condition is seen, the inner routine
        // ends and the outer one goes on in the same frame.
        _h.Step();
        Assert.Equal(["inner", "inner done", "outer done"], _journal);
        Assert.True(routine.IsCompleted);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_with_its_error()
    {
        IEnumerator Fails()
        {
            // Puts the throw into a later step, so that it comes up while the runner is stepping
            // and not inside Start.
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var routine = _h.Engine.Routines.Start(Fails());
        _h.Step(2);
        Assert.False(routine.IsRunning);
        Assert.IsType<InvalidOperationException>(routine.Error);
        Assert.Contains(_h.Exceptions, e => e.Message.Contains("broken step"));
    }

    [Fact]
    public void Owned_routine_keeps_running_while_its_object_is_inactive_and_stops_when_it_is_destroyed()
    {
        var ticks = 0;
        IEnumerator Counter()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var owner = _h.Engine.CreateObject("owner").AddComponent<Whimsy.Engine.Tests.Scene.Probe>();
        var routine = owner.StartRoutine(Counter());
        owner.SceneObject.SetActive(false);
        _h.Step(3);
        // Starting runs the counter once and three steps run it three times: 1 + 3 = 4.
        Assert.Equal(4, ticks);
        owner.SceneObject.Destroy();
        _h.Step(3);
        Assert.False(routine.IsRunning);
        // Destruction waits for the end of a step, so the counter gets one last turn in the first
        // of these three: 4 + 1 = 5.
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void As_a_completion_signal_it_completes_and_disposing_stops_it()
    {
        var completed = false;
        _h.Engine.Routines.ToObservable(() => Waits(Wait.Frames(2))).Subscribe(_ => { }, _ => completed = true);
        _h.Step(2);
        Assert.True(completed);

        _journal.Clear();
        var subscription = _h.Engine.Routines.ToObservable(() => Waits(Wait.Frames(2))).Subscribe();
        subscription.Dispose();
        _h.Step(3);
        // Subscribing had already run the body to its yield, hence "before"; after the disposal
        // "after" is never written.
        Assert.Equal(["before"], _journal);
        Assert.Equal(0, _h.Engine.Routines.Count);
    }

    [Fact]
    public void A_routine_ends_with_its_owner_and_starts_nothing_for_an_owner_gone_already()
    {
        using var owner = new CancellationTokenSource();
        var ended = 0;
        var routine = _h.Engine.Routines.Start(Waits(Wait.Seconds(1)), owner: owner.Token);
        routine.OnEnded(_ => ended++);
        _h.AdvanceSeconds(0.5);
        owner.Cancel();
        // No step lies between the cancel and this check: cancelling the owner ends the routine
        // inside the Cancel call, as stopped and not as completed.
        Assert.False(routine.IsRunning);
        Assert.False(routine.IsCompleted);
        _h.AdvanceSeconds(1);
        Assert.Equal(["before"], _journal);
        Assert.Equal(1, ended);

        var late = _h.Engine.Routines.Start(Waits(Wait.Seconds(0)), owner: owner.Token);
        Assert.False(late.IsRunning);
        // Still only the first routine's entry, so the late body did not run even to its first
        // yield.
        Assert.Equal(["before"], _journal);
        Assert.Equal(0, _h.Engine.Routines.Count);
    }
}
