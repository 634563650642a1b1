using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Tests.Nodes;

public sealed class CheckpointTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly List<string> _heard = new();

    public CheckpointTests()
    {
        _f.H.Engine.Bus.Subscribe<Checkpoint.ChickpointCheckAction>(m => _heard.Add($"check {m.Key}"));
        _f.H.Engine.Bus.Subscribe<Checkpoint.ChickpointCompleteAction>(_ => _heard.Add("complete"));
    }

    public void Dispose() => _f.Dispose();

    private static Checkpoint Make(int needed, string id = "cp") => new() { CompleteCheckCount = needed, ID = new SQLIdHolder { ID = id, GroupID = 1 } };

    [Fact]
    public void Distinct_keys_count_and_completion_is_announced_once_per_crossing()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        var cp = Make(3);
        foreach (var key in new[] { 5, 5, 7, 9, 11 }) cp.Check(key);
        Assert.Equal(["check 5", "check 7", "check 9", "complete", "check 11"], _heard);
        Assert.True(cp.IsComplete);

        cp.UnCheck(11);
        cp.UnCheck(9);
        _heard.Clear();
        cp.Check(9);
        Assert.Equal(["check 9", "complete"], _heard);
    }

    [Fact]
    public void Next_and_last_keys_and_a_zero_threshold()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        var cp = Make(0);
        Assert.True(cp.IsComplete);
        cp.Check();
        cp.Check(4);
        cp.Check();
        Assert.Equal([0, 4, 5], cp.CheckedSet.Order());
        cp.UnCheck();
        Assert.Equal([0, 4], cp.CheckedSet.Order());
        Assert.DoesNotContain("complete", _heard);
    }

    [Fact]
    public void Checked_keys_live_in_the_save_store_under_the_identifier()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        Make(2, "shared").Check(3);
        var again = Make(2, "shared");
        Assert.Equal(1, again.CurrentCheckCount);
        Assert.True(again.IsCheck(3));
    }
}
