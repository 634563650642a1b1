/*
 * Runs a JournalAction on its own, without a node, to pin down the timing of NodeCompleteAction.
 * Subscribing to GetObservable starts a run, the fixture's harness then moves frames or game time
 * forward, and the action's Journal and FinishActing show how far the run got. Disposing the
 * subscription cancels the run.
 */
using R3;

namespace Whimsy.Game.Tests.Nodes;

public sealed class NodeCompleteActionTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    private JournalAction Action(float delay, int frames = 0)
    {
        var action = _f.H.Engine.CreateObject("Act").AddComponent<JournalAction>();
        action.StartDelay = delay;
        action.Frames = frames;
        return action;
    }

    [Fact]
    public void A_zero_delay_still_waits_a_frame_and_an_instant_action_completes_in_that_frame()
    {
        var action = Action(0);
        var done = false;
        action.GetObservable().Subscribe(_ => { }, _ => done = true);
        Assert.Empty(action.Journal);
        _f.H.Step();
        Assert.Equal(["Act run"], action.Journal);
        Assert.True(done);
    }

    [Fact]
    public void The_delay_is_game_time_and_cancelling_during_it_means_the_work_never_runs()
    {
        var action = Action(1.5f);
        using (action.GetObservable().Subscribe())
        {
            // At time scale 0 the three seconds do not count towards the delay. Afterwards 1.45 s
            // falls short of 1.5 s, and 0.1 s more makes 1.55 s.
            _f.H.Engine.Clock.TimeScale = 0f;
            _f.H.AdvanceSeconds(3);
            Assert.Empty(action.Journal);
            _f.H.Engine.Clock.TimeScale = 1f;
            _f.H.AdvanceSeconds(1.45);
            Assert.Empty(action.Journal);
            _f.H.AdvanceSeconds(0.1);
            Assert.Single(action.Journal);
        }

        var cancelled = Action(1f);
        var subscription = cancelled.GetObservable().Subscribe();
        _f.H.AdvanceSeconds(0.5);
        subscription.Dispose();
        _f.H.AdvanceSeconds(1);
        Assert.Empty(cancelled.Journal);
    }

    [Fact]
    public void Each_run_resets_the_finished_flag()
    {
        var action = Action(0, frames: 3);
        var runs = 0;
        action.GetObservable().Subscribe(_ => { }, _ => runs++);
        _f.H.Step(5);
        Assert.True(action.FinishActing);
        action.GetObservable().Subscribe(_ => { }, _ => runs++);
        // No frame has passed since the second subscription, so subscribing itself must clear the
        // flag left true by the first run.
        Assert.False(action.FinishActing);
        _f.H.Step(5);
        Assert.Equal(2, runs);
    }
}
