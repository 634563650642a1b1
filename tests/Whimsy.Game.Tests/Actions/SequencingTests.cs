/*
 * Checks actions whose point is order or timing: StepAction picking the next unfinished step,
 * temporary activation and deactivation, and callback lists. Step nodes write to a shared journal
 * and complete their checkpoints, and those checkpoints decide what the next run picks. The timing
 * tests advance the engine to either side of the delay and look at the lamp.
 */
using R3;
using Whimsy.Engine.Scene;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Actions;

public sealed class SequencingTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A count of 1 lets the single Check(0) in StepNode or in a test complete the checkpoint.
    /// </summary>
    private static Checkpoint Cp(string id) => new() { CompleteCheckCount = 1, ID = new SQLIdHolder { ID = id } };

    // A step node that runs its action and completes its checkpoint, as a level's step would.
    private NodeController StepNode(SceneObject level, string name, Checkpoint? done)
    {
        var obj = _f.H.Engine.Instantiate(new ObjectTemplate(NodeFixture.Node(name).With<JournalAction>(a =>
        {
            a.Journal = _journal;
            a.Effect = () => done?.Check(0);
        })), level);
        return obj.GetComponent<NodeController>()!;
    }

    [Fact]
    public void Each_run_takes_the_first_unfinished_step_then_the_all_complete_node()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        var level = _f.H.Engine.CreateObject("Level");
        var (c1, c2, c3) = (Cp("s1"), Cp("s2"), Cp("s3"));
        c2.Check(0); // step 2 is finished from the start: it is skipped
        var stepper = _f.Make(NodeFixture.Node("Stepper").With<StepAction>()).GetComponent<NodeController>()!;
        var action = stepper.SceneObject.GetComponent<StepAction>()!;
        action.Steps =
        [
            new StepAction.Step { Action = StepNode(level, "One", c1), FinishCheckPoints = [c1] },
            new StepAction.Step { Action = StepNode(level, "Two", c2), FinishCheckPoints = [c2] },
            new StepAction.Step { Action = StepNode(level, "Three", c3), FinishCheckPoints = [c3] },
        ];
        action.AllCompleteAction = StepNode(level, "Done", null);

        // Run 1 takes One and checks c1. Run 2 passes over c1 and c2 and takes Three. Runs 3 and 4
        // find the steps finished and take Done, which can repeat because it is not tied to a
        // checkpoint.
        for (var run = 0; run < 4; run++)
        {
            stepper.CheckCompletion();
            // Leaves time for both the stepper and the node it started to finish; the next
            // CheckCompletion relies on the checkpoint set by this run.
            _f.H.Step(4);
        }
        Assert.Equal(["One run", "Three run", "Done run", "Done run"], _journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Temporary_activation_lasts_its_wall_clock_time_whatever_the_state_before(bool disable)
    {
        var lamp = _f.H.Engine.CreateObject("Lamp");
        // The lamp starts in the state opposite to the temporary one: shown when it is to be
        // disabled, hidden when it is to be flashed.
        lamp.SetActive(disable);
        var node = disable
            ? _f.Make(NodeFixture.Node("Flicker").With<TempDisableAction>(a => a.InactiveDelay = 1500))
            : _f.Make(NodeFixture.Node("Flash").With<TempActiveAction>(a => a.InactiveDelay = 1500));
        if (disable) node.GetComponent<TempDisableAction>()!.gos = [lamp];
        else node.GetComponent<TempActiveAction>()!.gos = [lamp];
        // Stops scaled game time, so the lamp can change back only if the delay runs on unscaled
        // time.
        _f.H.Engine.Clock.TimeScale = 0f;

        node.GetComponent<NodeController>()!.CheckCompletion();
        _f.H.Step();
        Assert.Equal(!disable, lamp.ActiveSelf);
        // The delay is 1500 ms: about 1.4 s is too early for the change back, and 1.6 s is past
        // it.
        _f.H.AdvanceSeconds(1.4);
        Assert.Equal(!disable, lamp.ActiveSelf);
        _f.H.AdvanceSeconds(0.2);
        Assert.Equal(disable, lamp.ActiveSelf);
    }

    [Fact]
    public void A_zero_delay_flashes_within_the_call_and_callbacks_fire_in_order()
    {
        var lamp = _f.H.Engine.CreateObject("Lamp");
        lamp.SetActive(false);
        var flash = _f.Make(NodeFixture.Node("Flash").With<TempActiveAction>()).GetComponent<TempActiveAction>()!;
        flash.gos = [lamp];
        // Subscribing starts the action directly, without a NodeController.
        flash.GetObservable().Subscribe();
        _f.H.Step();
        Assert.True(flash.FinishActing);
        Assert.False(lamp.ActiveSelf);

        var calls = _f.Make(NodeFixture.Node("Calls").With<CallbackListAction>().With<FieldSink>());
        var action = calls.GetComponent<CallbackListAction>()!;
        // The method is given as a string, so renaming Hear would still compile but break this
        // test. Different arguments make the order of the calls visible.
        action.events.Entries = [new CallbackEntry { Target = calls, Method = "Hear", Argument = "a" }, new CallbackEntry { Target = calls, Method = "Hear", Argument = "b" }];
        calls.GetComponent<NodeController>()!.CheckCompletion();
        _f.H.Step(2);
        Assert.Equal(["a", "b"], calls.GetComponent<FieldSink>()!.Heard);
    }

    public sealed class FieldSink : Component
    {
        public List<string> Heard { get; } = new();

        public void Hear(string what) => Heard.Add(what);
    }
}
