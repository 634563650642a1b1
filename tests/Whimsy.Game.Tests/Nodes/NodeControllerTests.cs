/*
 * Exercises NodeController, whose trigger evaluates its checks and runs parallel nodes, actions
 * and child nodes as one command in CommandHandler. Tests build nodes from templates through
 * NodeFixture, trigger them with CheckCompletion, a pointer press or by being shown, and step the
 * engine while actions last. Two records are compared: _f.Journal holds command events such as
 * Start, Complete, Cancel and Error plus a closing "msg", while a local journal holds the "run"
 * entries of the actions. Both are compared in order, so a change in the sequence of events fails
 * a test even if the same work is done.
 */
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using static Whimsy.Game.Core.CommandHandler;

namespace Whimsy.Game.Tests.Nodes;

public sealed class NodeControllerTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An empty path means the object itself, for templates whose root is the node.
    /// </summary>
    private NodeController NodeOf(SceneObject obj, string path = "") => (path.Length == 0 ? obj : obj.Find(path)!).GetComponent<NodeController>()!;

    /// <summary>
    /// A node without checks is complete. Otherwise needAll decides: false and true together pass
    /// when one is enough, while true and false fail when all are needed.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], true, true)]
    [InlineData(new[] { false, true }, false, true)]
    [InlineData(new[] { true, false }, true, false)]
    [InlineData(new[] { false, false }, false, false)]
    public void Completeness_follows_the_checks(bool[] checks, bool needAll, bool expected)
    {
        var node = NodeFixture.Node("n", n => n.NeedAllComplete = needAll);
        foreach (var value in checks) node.With<FlagCheck>(c => c.Value = value);
        Assert.Equal(expected, NodeOf(_f.Make(node)).IsComplete);
    }

    /// <summary>
    /// With no actions, children or parallel nodes there is nothing to wait for, so the journal is
    /// already full when CheckCompletion returns, without an engine step.
    /// </summary>
    [Fact]
    public void An_instant_node_runs_its_whole_command_inside_the_trigger()
    {
        var node = NodeOf(_f.Make(NodeFixture.Node("Lamp")));
        node.CheckCompletion();
        Assert.Equal(["Start Lamp", "Complete Lamp", "msg Lamp"], _f.Journal);
        Assert.False(node.IsActing);
    }

    [Fact]
    public void Actions_and_parallel_nodes_run_first_and_children_choose_their_branch_after_them()
    {
        var journal = new List<string>();
        // Filled in once the level exists; the effect below reads the variable when it runs, not
        // when the template is written.
        FlagCheck? childCheck = null;
        var root = new TemplateNode("Level").Add(
            NodeFixture.Node("Door", n => n.ExecuteQueueIndex = 2)
                .With<JournalAction>(a =>
                {
                    a.Journal = journal;
                    a.Frames = 3;
                    // Light's check is false when Door is triggered and turns true through this
                    // effect, so it matters that Light is evaluated only after Door's own action.
                    a.Effect = () => childCheck!.Value = true;
                }),
            NodeFixture.Node("Bell").With<JournalAction>(a => a.Journal = journal),
            NodeFixture.Node("Light").With<FlagCheck>().With<JournalAction>(a => a.Journal = journal));
        var level = _f.Make(root);
        var door = NodeOf(level, "Door");
        door.ParallelActingNodes.Add(new NodeController.ParallelNode { Controller = NodeOf(level, "Bell"), ActingOnComplete = true });
        door.CompleteChildNodes.Add(NodeOf(level, "Light"));
        childCheck = level.Find("Light")!.GetComponent<FlagCheck>();
        _f.H.Step(); // the acting log's first sample is only its baseline

        // Keeps the value out of the stored data, and the next assertion confirms that, so finding
        // it there after the run must be the work of the run.
        _f.Save.SetValue(new SQLIdHolder { ID = "unsaved", IsSystemData = true }, 1, SaveImmediately: false);
        Assert.DoesNotContain("unsaved", _f.Library.Read("SystemData")!);
        door.CheckCompletion();
        Assert.True(door.IsActing);
        Assert.Equal(["Start Door", "Start Bell"], _f.Journal);
        // Six steps cover Door's three-frame action and leave a few for the child and the end of
        // the run.
        _f.H.Step(6);

        Assert.Equal(["Bell run", "Door run", "Light run"], journal); // parallel nodes start before own actions
        // Bell completes while Door is still acting, and Light runs wholly inside Door's command,
        // so Door completes only after its child, and its message comes last.
        Assert.Equal(["Start Door", "Start Bell", "Complete Bell", "Start Light", "Complete Light", "Complete Door", "msg Door"], _f.Journal);
        Assert.False(door.IsActing);
        // The run's end flushed the unsaved value.
        Assert.Contains("unsaved", _f.Library.Read("SystemData")!);
        Assert.Contains(_f.H.Logs, l => l.Message == "Door节点开始运行");
        Assert.Contains(_f.H.Logs, l => l.Message == "Door节点结束运行");
    }

    /// <summary>
    /// Hub has no actions or parallel nodes, so its first stage is empty. It is triggered twice,
    /// first complete without checks, then incomplete, and must pass on to Left and then Right.
    /// </summary>
    [Fact]
    public void Children_run_when_the_first_stage_is_empty_in_either_branch()
    {
        var journal = new List<string>();
        var root = new TemplateNode("Level").Add(
            NodeFixture.Node("Hub"),
            NodeFixture.Node("Left").With<JournalAction>(a => a.Journal = journal),
            NodeFixture.Node("Right").With<JournalAction>(a => a.Journal = journal));
        var level = _f.Make(root);
        var hub = NodeOf(level, "Hub");
        hub.CompleteChildNodes.Add(NodeOf(level, "Left"));
        hub.IncompleteChildNodes.Add(NodeOf(level, "Right"));

        hub.CheckCompletion();
        _f.H.Step(2);
        level.Find("Hub")!.AddComponent<FlagCheck>();
        // The check joins an existing node, so the test puts it on the node's list itself. Its
        // flag is false by default, which turns the second trigger to the incomplete branch.
        hub.NodeCompletionChecks.Add(level.Find("Hub")!.GetComponent<FlagCheck>()!.Check);
        hub.CheckCompletion();
        _f.H.Step(2);

        Assert.Equal(["Left run", "Right run"], journal);
        Assert.Equal(["msg Hub", "msg Hub"], _f.Journal.Where(j => j.StartsWith("msg", StringComparison.Ordinal)));
    }

    [Fact]
    public void Cancelling_a_run_cancels_the_innermost_first_then_the_node_and_the_line_moves_on()
    {
        var journal = new List<string>();
        var root = new TemplateNode("Level").Add(
            NodeFixture.Node("Safe", n => n.ExecuteQueueIndex = 4).With<JournalAction>(a =>
            {
                a.Journal = journal;
                // Long enough that both actions are still running when the cancelling command
                // arrives after three steps.
                a.Frames = 100;
            }),
            NodeFixture.Node("Dial").With<JournalAction>(a =>
            {
                a.Journal = journal;
                a.Frames = 100;
            }));
        var level = _f.Make(root);
        var safe = NodeOf(level, "Safe");
        safe.ParallelActingNodes.Add(new NodeController.ParallelNode { Controller = NodeOf(level, "Dial"), ActingOnComplete = true });
        safe.CheckCompletion();
        _f.H.Step(3);

        var ch = _f.Services.Get<CommandHandler>();
        // Goes to queue 4, the one Safe runs in, since it is that queue's current command which is
        // to be cancelled.
        ch.ExecuteCommand(CompletionSignal.Done(), ExecuteType.CancelCurrentAndAddToQueueAsFirst, "Urgent", 4);

        // No step lies between the command and this check, so cancelling and starting the next
        // command happen within the call. The cancelled node leaves no "msg Safe".
        Assert.Equal(["Start Safe", "Start Dial", "Cancel Dial", "Cancel Safe", "msg Urgent"], _f.Journal);
        Assert.False(safe.IsActing);
        Assert.Empty(ch.ActionQueueDic[4].ActionQueue);
    }

    [Fact]
    public void A_failing_action_reports_error_without_flush_and_the_next_command_runs()
    {
        var journal = new List<string>();
        _f.Save.SetValue(new SQLIdHolder { ID = "pending", IsSystemData = true }, 1, SaveImmediately: false);
        var node = NodeOf(_f.Make(NodeFixture.Node("Trap", n => n.ExecuteQueueIndex = 6).With<JournalAction>(a =>
        {
            a.Journal = journal;
            a.Throws = true;
        })));
        node.CheckCompletion();
        // Shares queue 6 with the failing node, so its message shows that the error did not leave
        // the queue blocked.
        _f.Services.Get<CommandHandler>().ExecuteCommand(CompletionSignal.Done(), ExecuteType.AddToQueue, "After", 6);
        _f.H.Step(2);
        Assert.Equal(["Start Trap", "Error Trap", "msg After"], _f.Journal);
        Assert.Equal(["Trap run"], journal);
        Assert.Contains(_f.H.Logs, l => l.Message.StartsWith("ActionTrace:", StringComparison.Ordinal) && l.Message.Contains("the action broke"));
        // A run that completes writes pending values out, as the Door test shows; one that ends in
        // an error must leave them unwritten.
        Assert.DoesNotContain("pending", _f.Library.Read("SystemData")!);
    }

    /// <summary>
    /// OnPress must fire on the press alone, so its journal stays at three entries after the
    /// release. Locked is clicked last and must add nothing to what OnClick wrote.
    /// </summary>
    [Fact]
    public void Press_and_click_trigger_as_configured_and_a_disabled_button_blocks_the_trigger()
    {
        var root = new TemplateNode("Level").Add(
            NodeFixture.Node("OnPress", n => (n.NodeHasClickEvent, n.IsNodeDownEvent) = (true, true)).With<Image>(),
            NodeFixture.Node("OnClick", n => n.NodeHasClickEvent = true).With<Image>(),
            NodeFixture.Node("Locked", n => n.NodeHasClickEvent = true).With<Image>().With<Button>(b => b.Interactable = false));
        var level = _f.Make(root);
        // The objects are moved 200 units apart so that each click lands on one of them alone.
        level.Find("OnClick")!.Position = new System.Numerics.Vector2(0, 200);
        level.Find("Locked")!.Position = new System.Numerics.Vector2(0, -200);

        _f.H.Press(level.Find("OnPress")!);
        Assert.Equal(["Start OnPress", "Complete OnPress", "msg OnPress"], _f.Journal);
        _f.H.Engine.Pointer.Release(level.Find("OnPress")!.Rect.Center);
        _f.H.Step();
        Assert.Equal(3, _f.Journal.Count);

        _f.Journal.Clear();
        _f.H.Click(level.Find("OnClick")!);
        _f.H.Click(level.Find("Locked")!);
        Assert.Equal(["Start OnClick", "Complete OnClick", "msg OnClick"], _f.Journal);
    }

    /// <summary>
    /// For "node button node" with the button enabled, Door and Bell both start, the listener is
    /// called once and two clicks sound. With it disabled nothing starts and the listener stays
    /// silent, but the two sounds remain.
    /// </summary>
    [Theory]
    [InlineData("button node", true)]
    [InlineData("button node", false)]
    [InlineData("node button", true)]
    [InlineData("node button", false)]
    [InlineData("node button node", true)]
    [InlineData("node button node", false)]
    public void A_click_reaches_the_button_and_every_node_on_the_object_whatever_their_order(string order, bool interactable)
    {
        var click = _f.H.Engine.Audio.Clips.Get("sounds/click.ogg");
        _f.Make(new TemplateNode("SoundManager").With<Whimsy.Game.Audio.SoundManager>(s =>
        {
            s.dictAudioClipDefault = new Whimsy.Game.Audio.SoundManager.MyDictionary { _keys = [Whimsy.Game.Audio.AudioTypeDefault.Audio_Click], _values = [click] };
            // The dictionary is built here in code, so the step that follows loading is called by
            // hand.
            s.dictAudioClipDefault.OnAfterLoad();
        }));
        var door = new TemplateNode("Door") { Size = new System.Numerics.Vector2(100, 100) }.With<Image>();
        // Names are handed out in order of the nodes, so an order string can hold at most two
        // nodes. Both sit on one object and are told apart in the journal by their identifiers.
        string[] names = ["Door", "Bell"];
        var nodes = new List<string>();
        foreach (var part in order.Split(' '))
        {
            if (part == "button") door.With<Button>(b => b.Interactable = interactable);
            else
            {
                var id = names[nodes.Count];
                nodes.Add(id);
                door.With<NodeController>(n => (n.ID, n.NodeHasClickEvent) = (NodeFixture.Id(id), true));
            }
        }
        var obj = _f.Make(door);
        var listened = 0;
        obj.GetComponent<Button>()!.AddListener(() => listened++);
        var device = (Whimsy.Engine.Audio.HeadlessAudioDevice)_f.H.Engine.Audio.Device;
        // Sounds are counted as a difference, so anything played before the click does not matter.
        var soundsBefore = device.Started.Count(s => s.Clip == "sounds/click.ogg");

        _f.H.Click(obj);

        // The slice drops the six characters of "Start " and leaves the node's name.
        Assert.Equal(interactable ? nodes : [], _f.Journal.Where(j => j.StartsWith("Start ", StringComparison.Ordinal)).Select(j => j[6..]));
        Assert.Equal(interactable ? 1 : 0, listened);
        // Each node sounds its click, even when the button then blocks it.
        Assert.Equal(nodes.Count, device.Started.Count(s => s.Clip == "sounds/click.ogg") - soundsBefore);
    }

    [Fact]
    public void Check_on_enable_triggers_every_time_the_node_is_shown_and_dont_execute_drops_a_busy_trigger()
    {
        var journal = new List<string>();
        var level = _f.Make(NodeFixture.Node("Popup", n =>
        {
            n.CheckOnEnable = true;
            n.ExecuteQueueIndex = 8;
            n.ExecuteType = ExecuteType.DontExecuteWhenActionExist;
        }).With<JournalAction>(a =>
        {
            a.Journal = journal;
            a.Frames = 2;
        }));
        var popup = NodeOf(level);
        // The run begun by showing the node still holds queue 8 for its two frames, so this second
        // trigger is dropped instead of queued, and one journal entry remains.
        popup.CheckCompletion();
        _f.H.Step(5);
        Assert.Single(journal);

        // Hiding and showing the node again must trigger it anew; by now the first run has ended,
        // so the execute type no longer holds it back.
        level.SetActive(false);
        level.SetActive(true);
        _f.H.Step(5);
        Assert.Equal(2, journal.Count);
    }
}
