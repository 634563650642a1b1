/*
 * Checks that work finishing outside the game loop comes back to the thread that steps the engine,
 * and only during a step. Awaited delays, posted callbacks and frame-based observables are each
 * set going, shown to be still waiting, and then released by a step.
 */
using R3;
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Threading;

public sealed class MainThreadTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private sealed class Awaiter : Component
    {
        public List<string> Journal { get; } = new();

        public int? ContinuationThread { get; private set; }

        public bool InsideStep { get; private set; }

        /// <summary>
        /// Runs up to the first await within the step that starts the component; the task is
        /// dropped and the journal tells how far it got.
        /// </summary>
        protected override void Start() => _ = WaitAndMark();

        private async Task WaitAndMark()
        {
            Journal.Add("waiting");
            // The delay follows the engine's clock, which the test moves by hand. The await
            // captures the current context, and that brings the rest back through
            // Engine.MainThread.
            await Task.Delay(TimeSpan.FromMilliseconds(500), Engine.TimeProvider);
            ContinuationThread = Environment.CurrentManagedThreadId;
            InsideStep = SynchronizationContext.Current == Engine.MainThread;
            Journal.Add("resumed");
        }
    }

    [Fact]
    public void Awaited_wall_clock_delays_continue_on_the_main_thread_inside_a_step()
    {
        var awaiter = _h.Engine.CreateObject("a").AddComponent<Awaiter>();
        _h.Step();
        Assert.Equal(["waiting"], awaiter.Journal);

        // The timer fires here, outside the loop; the continuation must wait for the next step.
        _h.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["waiting"], awaiter.Journal);

        _h.Engine.Step(0.016f);
        Assert.Equal(["waiting", "resumed"], awaiter.Journal);
        Assert.Equal(Environment.CurrentManagedThreadId, awaiter.ContinuationThread);
        Assert.True(awaiter.InsideStep);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_in_the_next_step()
    {
        // Thread ids are positive, so -1 means the callback has not run.
        var ran = -1;
        await Task.Run(() => _h.Engine.MainThread.Post(_ => ran = Environment.CurrentManagedThreadId, null));
        Assert.Equal(-1, ran);
        // After an await the test may itself be on another thread. What counts is that the
        // callback runs on the one that calls Step.
        _h.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    [Fact]
    public void Reactive_frame_operators_advance_once_per_step()
    {
        var frames = 0;
        var fired = false;
        using var every = Observable.EveryUpdate(_h.Engine.FrameProvider).Subscribe(_ => frames++);
        using var timer = Observable.TimerFrame(3, _h.Engine.FrameProvider).Subscribe(_ => fired = true);
        _h.Step(2);
        Assert.Equal(2, frames);
        // The timer is set for three frames, so two steps must leave it waiting and the third
        // fires it.
        Assert.False(fired);
        _h.Step();
        Assert.True(fired);
    }
}
