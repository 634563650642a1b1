using R3;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Tests.Core;
using static Whimsy.Game.Core.CommandHandler;

namespace Whimsy.Game.Tests.Nodes;

/// <summary>Starts work of its own before its first frame, as level components do.</summary>
public sealed class WorkStarter : Component
{
    public Action<WorkStarter>? Begin;

    protected override void Start() => Begin?.Invoke(this);
}

/// <summary>
/// Everything a level starts belongs to one of its objects: when the level is destroyed before the
/// work comes due, the work never runs, nothing is saved and nothing is announced.
/// </summary>
public sealed class OwnedWorkTests : IDisposable
{
    private static readonly SQLIdHolder Key = new() { ID = "left-level", IsSystemData = true };
    private readonly NodeFixture _f = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _f.Dispose();

    // What the work does when it runs: it says so and writes the save file at once.
    private void Ran(string what)
    {
        _ran.Add(what);
        _f.Save.SetValue(Key, what, SaveImmediately: true);
    }

    private static TemplateNode Starter(Action<WorkStarter> begin) => new TemplateNode("Starter").With<WorkStarter>(s => s.Begin = begin);

    private static TemplateNode OnStart(string name, Action<NodeController>? setup = null) => NodeFixture.Node(name, n =>
    {
        n.CheckOnStart = true;
        setup?.Invoke(n);
    });

    public static TheoryData<string> Kinds => new()
    {
        "routine", "node action", "queued command", "wall-clock wait", "tween", "frame subscription", "delayed action",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Work_of_a_level_destroyed_before_it_comes_due_never_runs_and_saves_nothing(string kind)
    {
        // Outside the level: a screen object the level's work would touch, and a command of the
        // game's own that keeps line 7 busy while the level waits there.
        var outside = _f.H.Engine.CreateObject("Outside");
        var image = outside.AddComponent<Image>();
        outside.SetActive(false);
        var blocker = new ManualCommand("Outside", _ran);
        _f.Services.Get<CommandHandler>().ExecuteCommand(blocker.Signal, ExecuteType.AddToQueue, "Outside", 7);
        _ran.Clear();

        JournalAction? loose = null;
        var level = _f.Make(new TemplateNode("Level").Add(kind switch
        {
            "routine" => Starter(s => s.StartRoutine(Wait.After(1.0, () => Ran("routine")))),
            "frame subscription" => Starter(s => s.AddDisposable(Observable.TimerFrame(60, s.Engine.FrameProvider).Subscribe(_ => Ran("frame")))),
            // An action run by someone outside the level, not through its node's command.
            "node action" => new TemplateNode("Loose").With<JournalAction>(a =>
            {
                a.StartDelay = 1f;
                a.Effect = () => Ran("action");
            }),
            "queued command" => OnStart("Late", n => n.ExecuteQueueIndex = 7),
            "wall-clock wait" => OnStart("Thaw").With<TempActiveAction>(a =>
            {
                a.gos = [outside];
                a.InactiveDelay = 1000;
            }),
            "tween" => OnStart("Fade").With<ActivationAction>(a =>
            {
                a.ActivateGos = [outside];
                a.IgnoreActivationRecorder = true;
                a.FadeTime = 1f;
            }),
            "delayed action" => OnStart("Grab").With<JournalAction>(a =>
            {
                a.StartDelay = 1.2f;
                a.Effect = () => Ran("action");
            }),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of work"),
        }));
        if (kind == "node action")
        {
            loose = level.Find("Loose")!.GetComponent<JournalAction>()!;
            loose.GetObservable().Subscribe();
        }
        _f.H.Step(3);                                          // started, and waiting
        _f.Journal.Clear();

        level.Destroy();                                       // gone at the end of this step
        _f.H.Step();
        var writes = _f.Writes;
        var (shown, alpha) = (outside.ActiveSelf, image.Alpha);
        blocker.Complete();                                    // the line goes on past the level
        _f.H.AdvanceSeconds(2.5);

        Assert.Empty(_ran);
        Assert.Empty(loose?.Journal ?? []);
        // A node whose run was cut short says so; none of the level's nodes started, ended or was announced.
        Assert.Equal(["msg Outside"], _f.Journal.Where(j => !j.StartsWith("Cancel ", StringComparison.Ordinal)));
        Assert.All(_f.Services.Get<CommandHandler>().ActionQueueDic.Values, line => Assert.Empty(line.ActionQueue));   // nothing left holding a line
        Assert.Equal(writes, _f.Writes);
        Assert.Equal((shown, alpha), (outside.ActiveSelf, image.Alpha));
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void Commands_outside_a_destroyed_level_that_waited_for_its_command_go_on()
    {
        var journal = new List<string>();
        var ch = _f.Services.Get<CommandHandler>();
        var level = _f.Make(new TemplateNode("Level").Add(NodeFixture.Node("Stuck", n => n.ExecuteQueueIndex = 7).With<JournalAction>(a => a.StartDelay = 60f)));
        level.Find("Stuck")!.GetComponent<NodeController>()!.CheckCompletion();
        var behind = new ManualCommand("Behind", journal);
        ch.ExecuteCommand(behind.Signal, ExecuteType.AddToQueue, "Behind", 7);
        var whenIdle = new ManualCommand("WhenIdle", journal);
        ch.ExecuteCommand(whenIdle.Signal, ExecuteType.WaitForAllActionDone, "WhenIdle", 0);
        _f.H.Step(3);
        Assert.Empty(journal);

        level.Destroy();
        _f.H.Step();
        Assert.Equal(["Behind start"], journal);               // the line moved on at once
        // Its node says that its run was cut short; the command itself, whose owner went, is never announced.
        Assert.Equal(["Start Stuck", "Cancel Stuck"], _f.Journal);

        behind.Complete();
        _f.H.Step(2);
        Assert.Equal(["Behind start", "WhenIdle start"], journal);   // and every line is empty again
    }
}
