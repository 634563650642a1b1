using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The shipped screens sit still without making garbage: each frame steps the engine and records
/// the draw list as the window does, with the pointer resting in the middle of the screen.
/// </summary>
public sealed class IdleFrameAllocationTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);
    private readonly FrameRecorder _recorder = new();

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    private long AllocatedOverIdleFrames()
    {
        H.Engine.Pointer.Move(Vector2.Zero);
        return ThreadAllocation.OverFrames(Frame);
    }

    private void Frame()
    {
        H.Step();
        _recorder.Record(H.Engine);
    }

    [Fact]
    public void The_home_page_makes_no_garbage_per_frame()
    {
        H.Engine.Scenes.LoadSceneAsync(0);
        H.StepUntil(() => H.Engine.Scenes.ActiveSceneIndex == 0);
        Assert.Equal(0, AllocatedOverIdleFrames());
        Assert.NotEmpty(_recorder.Shown.Texts);
        Assert.Empty(H.Exceptions);
    }

    [Fact]
    public void The_level_list_makes_no_garbage_per_frame()
    {
        _game.OpenGameScene();
        Assert.Equal(0, AllocatedOverIdleFrames());
        Assert.NotEmpty(_recorder.Shown.Texts);
        Assert.Empty(H.Exceptions);
    }

    // 1 the first level, 17 fireflies moving all the time, 22 the falling-books game before its start.
    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(22)]
    public void A_level_waiting_for_the_player_makes_no_garbage_per_frame(int level)
    {
        _game.OpenLevel(level);
        Assert.Equal(0, AllocatedOverIdleFrames());
        Assert.NotEmpty(_recorder.Shown.Commands);
        Assert.Empty(H.Exceptions);
    }
}
