using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using SignalType = Whimsy.Game.Nodes.NodeController.NodeSignal.Type;

namespace Whimsy.Game.Tests.Nodes;

public sealed class NodeSetupTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Checkpoint_completion_triggers_only_its_node_while_its_object_is_active()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        var key = new Checkpoint { CompleteCheckCount = 1, ID = new SQLIdHolder { ID = "key" } };
        var other = new Checkpoint { CompleteCheckCount = 1, ID = new SQLIdHolder { ID = "other" } };
        var gate = _f.Make(NodeFixture.Node("Gate").With<CheckpointCompleteSetup>(s => s.cp = key));
        other.Check(1);
        Assert.Empty(_f.Journal);

        gate.SetActive(false);
        key.Check(1);
        Assert.Empty(_f.Journal);

        // Takes back the check made while Gate was inactive, so that the next Check(1) can
        // complete the checkpoint anew with Gate active.
        key.UnCheck(1);
        gate.SetActive(true);
        key.Check(1);
        Assert.Equal(["Start Gate", "Complete Gate", "msg Gate"], _f.Journal);
    }

    [Fact]
    public void A_signal_triggers_only_with_the_right_node_branch_and_kind()
    {
        var watched = _f.Make(NodeFixture.Node("Switch").With<FlagCheck>(c => c.Value = true)).GetComponent<NodeController>()!;
        _f.Make(NodeFixture.Node("Bulb").With<NodeControllerIDSetup>(s =>
        {
            s.NodeId = watched.ID;
            s.OnComplete = true;
            s.FiredType = [SignalType.Complete];
        }));
        watched.CheckCompletion();
        // Bulb's whole command sits between Switch's completion and its message, because the
        // signal is handled while Switch's command is still running.
        Assert.Equal(["Start Switch", "Complete Switch", "Start Bulb", "Complete Bulb", "msg Bulb", "msg Switch"], _f.Journal);

        _f.Journal.Clear();
        watched.SceneObject.GetComponent<FlagCheck>()!.Value = false;
        watched.CheckCompletion();
        // The signal kind still matches, but the branch does not, so Bulb stays silent.
        Assert.Equal(["Start Switch (incomplete)", "Complete Switch (incomplete)", "msg Switch"], _f.Journal);
    }

    [Fact]
    public void A_complete_node_stands_in_for_a_title_until_it_is_incomplete_or_destroyed()
    {
        var ch = _f.Services.Get<CommandHandler>();
        var stand = _f.Make(NodeFixture.Node("Stand").With<FlagCheck>(c => c.Value = true).With<NodeControllerIDReplaceSetup>(s => s.ID = "Door"));
        var door = _f.Make(NodeFixture.Node("Door")).GetComponent<NodeController>()!;
        Assert.True(ch.ReplaceCommandDic.ContainsKey("Door"));

        door.CheckCompletion();
        // Stand does the work, but the message keeps the title that was asked for, Door.
        Assert.Equal(["Start Stand", "Complete Stand", "msg Door"], _f.Journal);

        stand.GetComponent<FlagCheck>()!.Value = false;
        // FlagCheck.Value is a plain field that announces nothing, so the setup needs frames to
        // notice the change.
        _f.H.Step(2);
        Assert.False(ch.ReplaceCommandDic.ContainsKey("Door"));

        stand.GetComponent<FlagCheck>()!.Value = true;
        _f.H.Step(2);
        Assert.True(ch.ReplaceCommandDic.ContainsKey("Door"));
        stand.Destroy();
        _f.H.Step();
        Assert.False(ch.ReplaceCommandDic.ContainsKey("Door"));
    }
}
