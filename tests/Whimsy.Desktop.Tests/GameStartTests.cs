using Whimsy.Engine;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>Composing the services on a start-up thread while the window opens.</summary>
public sealed class GameStartTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public async Task Work_composed_off_the_main_thread_sees_its_engine_and_what_it_awaits_continues_in_the_frame_loop()
    {
        int? continuedOn = null;
        var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var (engine, composed) = await GameStart.OffMainThread(() => _h.Engine, made =>
        {
            // A service that starts an asynchronous task during composition, as the save and version checks do.
            _ = Continue();
            return (GameEngine.Current, Environment.CurrentManagedThreadId);

            async Task Continue()
            {
                await released.Task;
                continuedOn = Environment.CurrentManagedThreadId;
            }
        });
        Assert.Same(_h.Engine, engine);
        Assert.Same(_h.Engine, composed.Current);
        Assert.NotEqual(Environment.CurrentManagedThreadId, composed.CurrentManagedThreadId);
        released.SetResult();
        // Without the frame loop's context the continuation would run on a pool thread at once.
        Thread.Sleep(50);
        Assert.Null(continuedOn);
        var stepping = Environment.CurrentManagedThreadId;
        _h.StepUntil(() => continuedOn is not null, maxFrames: 100);
        Assert.Equal(stepping, continuedOn);
    }

    [Fact]
    public async Task A_failure_in_composition_reaches_the_caller()
    {
        var failing = GameStart.OffMainThread<int>(() => _h.Engine, _ => throw new InvalidDataException("broken settings"));
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => failing);
        Assert.Equal("broken settings", e.Message);
    }
}
