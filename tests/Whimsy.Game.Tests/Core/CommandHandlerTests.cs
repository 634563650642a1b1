/*
 * Checks how CommandHandler orders, cancels, drops and announces commands on its numbered lines.
 * Most tests queue ManualCommand instances, finish them by hand, and compare one shared journal
 * that receives both the commands' own entries and the completion messages from the bus, so its
 * order shows what happened before what. The frame-dependent mode is driven by stepping the
 * harness, whose frame provider the handler uses. Log entries serve as evidence where the journal
 * can't tell, such as which line was picked or what a failure traced.
 */
using R3;
using Whimsy.Engine.Logging;
using Whimsy.Game.Core;
using Whimsy.Testing;
using static Whimsy.Game.Core.CommandHandler;

namespace Whimsy.Game.Tests.Core;

public sealed class CommandHandlerTests : IDisposable
{
    private readonly EngineHarness _h = new();
    /// <summary>
    /// Commands and the bus subscription write to the same list; separate lists would lose the
    /// order between a start and a message.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly CommandHandler _ch;
    private readonly IDisposable _messages;

    public CommandHandlerTests()
    {
        _ch = new CommandHandler(_h.Log, _h.Engine.Bus, _h.Engine.FrameProvider);
        _messages = _h.Engine.Bus.Subscribe<CommandCompleteMessage>(m => _journal.Add($"msg {m.CommandTitle}"));
    }

    public void Dispose()
    {
        _messages.Dispose();
        _h.Dispose();
    }

    /// <summary>
    /// The returned command stays unfinished until the test completes or fails it, which keeps its
    /// line busy for as long as needed. The default line is 3, so calls without a line compete for
    /// the same one.
    /// </summary>
    private ManualCommand Run(string title, ExecuteType type = ExecuteType.AddToQueue, int line = 3, CancellationToken owner = default)
    {
        var command = new ManualCommand(title, _journal);
        _ch.ExecuteCommand(command.Signal, type, title, line, owner);
        return command;
    }

    /// <summary>
    /// Defer writes the entry when the handler subscribes, not when the command is built, so the
    /// journal shows the real start. Empty then completes within that same subscription.
    /// </summary>
    private Observable<Unit> Instant(string title) => Observable.Defer(() =>
    {
        _journal.Add($"{title} start");
        return Observable.Empty<Unit>();
    });

    [Fact]
    public void Commands_on_one_line_run_in_turn_and_the_next_starts_before_the_message_of_the_one_before()
    {
        var a = Run("A");
        Run("B");
        Assert.Equal(["A start"], _journal);
        // Completing A starts B inside the same call, and A's message goes out after that; B stays
        // open, so it has no message yet.
        a.Complete();
        Assert.Equal(["A start", "B start", "msg A"], _journal);
    }

    /// <summary>
    /// B starts and finishes while A's completion is still being handled. Its message is therefore
    /// sent from the inner call, before the outer one gets to announce A.
    /// </summary>
    [Fact]
    public void Synchronous_commands_announce_the_later_one_first()
    {
        var a = Run("A");
        _ch.ExecuteCommand(Instant("B"), ExecuteType.AddToQueue, "B", 3);
        a.Complete();
        Assert.Equal(["A start", "B start", "msg B", "msg A"], _journal);
    }

    [Fact]
    public void Add_to_queue_as_first_runs_directly_behind_the_head()
    {
        var head = Run("Head");
        var w1 = Run("W1");
        Run("W2");
        // First passes W1 and W2 but not the running Head, giving the order Head, First, W1, W2.
        var first = Run("First", ExecuteType.AddToQueueAsFirst);
        head.Complete();
        first.Complete();
        w1.Complete();
        Assert.Equal(["Head start", "First start", "msg Head", "W1 start", "msg First", "W2 start", "msg W1"], _journal);
    }

    [Fact]
    public void Cancel_current_cancels_the_head_silently_starts_the_new_one_and_keeps_the_waiting_order()
    {
        Run("Head");
        var waiting = Run("Waiting");
        // Head is disposed without a message, Urgent takes its place at once, and Waiting keeps
        // its turn behind it.
        var urgent = Run("Urgent", ExecuteType.CancelCurrentAndAddToQueueAsFirst);
        Assert.Equal(["Head start", "Head cancelled", "Urgent start"], _journal);
        urgent.Complete();
        waiting.Complete();
        Assert.Equal(["Head start", "Head cancelled", "Urgent start", "Waiting start", "msg Urgent", "msg Waiting"], _journal);
        // The line must not be left suspended after the cancel, or later commands would wait for a
        // Resume.
        Assert.False(_ch.ActionQueueDic[3].Suspend.Value);
    }

    [Fact]
    public void Dont_execute_when_action_exist_drops_on_a_busy_line_and_runs_on_an_idle_one()
    {
        var busy = Run("Busy");
        var dropped = Run("Dropped", ExecuteType.DontExecuteWhenActionExist);
        busy.Complete();
        // Zero subscriptions shows that the command was discarded, not postponed until Busy had
        // finished.
        Assert.Equal(0, dropped.Subscriptions);
        Assert.Empty(_ch.ActionQueueDic[3].ActionQueue);

        var idle = Run("Idle", ExecuteType.DontExecuteWhenActionExist);
        idle.Complete();
        Assert.Equal(["Busy start", "msg Busy", "Idle start", "msg Idle"], _journal);
    }

    [Fact]
    public void Free_action_runs_at_once_on_line_zero_and_announces_nothing()
    {
        var free = Run("Free", ExecuteType.FreeAction, line: 5);
        free.Complete();
        Assert.Equal(["Free start"], _journal);
        Assert.True(_ch.ActionQueueDic.ContainsKey(0));
        Assert.False(_ch.ActionQueueDic.ContainsKey(5));
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message == "FreeStart -> QueueLine: 0");
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message == "FreeEnd");
    }

    [Fact]
    public void Wait_for_all_action_done_starts_the_frame_after_every_line_is_empty_and_announces_its_start()
    {
        var busy = Run("Busy");
        _ch.ExecuteCommand(Instant("StartGame"), ExecuteType.WaitForAllActionDone, "StartGame", 0);
        _h.Step(3);
        Assert.Equal(["Busy start"], _journal);
        busy.Complete();
        // Emptying the last line doesn't start the waiting command synchronously; the check
        // happens in the next frame.
        Assert.DoesNotContain("StartGame start", _journal);
        _h.Step();
        Assert.Equal(["Busy start", "msg Busy", "StartGame start", "msg StartGame"], _journal);
    }

    [Fact]
    public void Wait_for_all_action_done_with_idle_lines_still_waits_for_the_next_frame()
    {
        _ch.ExecuteCommand(Instant("StartGame"), ExecuteType.WaitForAllActionDone, "StartGame", 0);
        Assert.Empty(_journal);
        _h.Step();
        Assert.Equal(["StartGame start", "msg StartGame"], _journal);
    }

    /// <summary>
    /// Both ways ask from within a running frame, once from a click listener and once from a
    /// component's Start. The command must not slip into that same frame, even though its reactive
    /// stage is still to come.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("start")]
    public void Wait_for_all_action_done_asked_for_inside_a_frame_starts_in_the_next_frame(string from)
    {
        var obj = _h.Engine.CreateObject("Start");
        obj.Size = new System.Numerics.Vector2(100, 100);
        obj.AddComponent<Whimsy.Engine.UI.Image>();
        void Ask() => _ch.ExecuteCommand(Instant("StartGame"), ExecuteType.WaitForAllActionDone, "StartGame", 0);
        if (from == "click")
        {
            obj.AddComponent<Whimsy.Engine.UI.Button>().AddListener(Ask);
            _h.Click(obj); // the click is handled in this frame, before its reactive stage
        }
        else
        {
            obj.AddComponent<StartsWith>().OnStart = Ask;
            _h.Step();
        }
        Assert.Empty(_journal);
        _h.Step();
        Assert.Equal(["StartGame start", "msg StartGame"], _journal);
    }

    private sealed class StartsWith : Whimsy.Engine.Scene.Component
    {
        /// <summary>
        /// Set after AddComponent has returned, which is early enough because Start runs in the
        /// step that follows. Left null, Start does nothing.
        /// </summary>
        public Action? OnStart;

        protected override void Start() => OnStart?.Invoke();
    }

    /// <summary>
    /// With lines -5 and -401 both busy, the largest is -5, so the new line is -4; the sign plays
    /// no part. With 4 and 2 existing and 4 busy, 2 is reused instead of opening 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, new[] { 0 }, 1)]       // 0 busy, 1 idle → 1
    [InlineData(new[] { 0, 1 }, new[] { 0, 1 }, 2)]    // both busy → new line 2
    [InlineData(new[] { -5, -401 }, new[] { -5, -401 }, -4)]
    [InlineData(new[] { 4, 2 }, new[] { 4 }, 2)]       // first idle line in creation order
    [InlineData(new int[0], new int[0], 1)]            // no line at all: line 1
    public void Free_line_is_the_first_idle_line_else_one_above_the_largest(int[] lines, int[] busy, int expected)
    {
        foreach (var line in lines) _ch.CreateQueue(line);
        // These commands are left unfinished, so their lines remain busy when the free one is
        // looked for.
        foreach (var line in busy) Run($"busy{line}", line: line);
        _ch.ExecuteCommandInFreeQueue(new ManualCommand("X", _journal).Signal, ExecuteType.AddToQueue, "X");
        Assert.Contains(_h.Logs, l => l.Message == $"XStart -> QueueLine: {expected}");
    }

    /// <summary>
    /// Replacements are stored by title. Once two are stored for "Door", the command passed in is
    /// ignored, both replacements are subscribed together, and the message waits until the slower
    /// one has completed.
    /// </summary>
    [Fact]
    public void Replacement_runs_instead_and_a_second_one_runs_together_with_the_first()
    {
        var given = new ManualCommand("Given", _journal);
        var r1 = new ManualCommand("R1", _journal);
        var r2 = new ManualCommand("R2", _journal);
        _ch.AddReplacementCommand("Door", r1.Signal);
        _ch.AddReplacementCommand("Door", r2.Signal);

        _ch.ExecuteCommand(given.Signal, ExecuteType.AddToQueue, "Door", 1);
        Assert.Equal(["R1 start", "R2 start"], _journal);
        r1.Complete();
        Assert.DoesNotContain("msg Door", _journal);
        r2.Complete();
        Assert.Equal(0, given.Subscriptions);
        Assert.Contains("msg Door", _journal);

        // Passing null instead of a particular command clears the whole entry for the title, both
        // replacements included.
        _ch.DropReplacementCommand("Door", null);
        Assert.Empty(_ch.ReplaceCommandDic);
    }

    [Fact]
    public void Trace_lists_the_last_five_started_titles_newest_first()
    {
        // Before anything has started the trail is an empty string, not null.
        Assert.Equal("", _ch.GetRecentCommandMessage(5));
        foreach (var t in new[] { "A", "B", "C" }) _ch.ExecuteCommand(Observable.Empty<Unit>(), ExecuteType.AddToQueue, t, 1);
        Assert.Equal("C <- B <- A", _ch.GetRecentCommandMessage(5));
        // Seven titles have now started, so A and B have dropped out of the five that are listed.
        foreach (var t in new[] { "D", "E", "F", "G" }) _ch.ExecuteCommand(Observable.Empty<Unit>(), ExecuteType.AddToQueue, t, 1);
        Assert.Equal("G <- F <- E <- D <- C", _ch.GetRecentCommandMessage(5));
    }

    [Fact]
    public void A_failing_command_is_traced_unannounced_and_the_next_one_starts_at_once()
    {
        var bad = Run("Bad");
        Run("Next");
        bad.Fail("lock jammed");
        // The failed command leaves no message, yet its line moves on without waiting for a frame.
        Assert.Equal(["Bad start", "Next start"], _journal);
        var trace = Assert.Single(_h.Logs, l => l.Message.StartsWith("ActionTrace:", StringComparison.Ordinal));
        // The trace is written before the failed command leaves its line, so Next has not started yet.
        Assert.StartsWith("ActionTrace:Bad\n", trace.Message);
        Assert.Contains("lock jammed", trace.Message);
        Assert.Equal(LogLevel.Log, trace.Level);
    }

    /// <summary>
    /// Two failures that don't arrive as an ordinary failed completion: an exception thrown during
    /// subscription, and an R3 OnErrorResume, which by itself doesn't end a sequence. The handler
    /// has to treat both as the end of the command, or Last would wait behind them forever.
    /// </summary>
    [Fact]
    public void A_command_that_throws_when_subscribed_or_resumes_with_an_error_does_not_stall_its_line()
    {
        _ch.ExecuteCommand(Observable.Create<Unit>(_ => throw new InvalidOperationException("throws at start")), ExecuteType.AddToQueue, "Thrower", 2);
        var resumes = new Subject<Unit>();
        _ch.ExecuteCommand(resumes, ExecuteType.AddToQueue, "Resumer", 2);
        resumes.OnErrorResume(new InvalidOperationException("soft error"));
        var last = Run("Last", line: 2);
        last.Complete();
        Assert.Equal(["Last start", "msg Last"], _journal);
    }

    [Fact]
    public void Errors_anywhere_in_the_log_get_the_trail_but_plain_lines_do_not()
    {
        _ch.ExecuteCommand(Observable.Empty<Unit>(), ExecuteType.AddToQueue, "Only", 1);
        _h.Log.LogError("texture missing");
        _h.Log.Log("just a line");
        // Single covers both halves of the rule: the error was given the trail, and the plain line
        // produced no second entry.
        var trail = Assert.Single(_h.Logs, l => l.Message.StartsWith("Exception occurs out of Command.", StringComparison.Ordinal));
        Assert.StartsWith("Exception occurs out of Command.\nActionTrace:Only\ntexture missing", trail.Message);
    }

    [Fact]
    public void Resuming_a_line_whose_head_runs_does_not_start_it_twice()
    {
        var head = Run("Head");
        // Waiting is queued while the line is suspended. Resume then finds a head that is already
        // running and must not subscribe to it again.
        _ch.Suspend(3);
        Run("Waiting");
        _ch.Resume(3);
        Assert.Equal(1, head.Subscriptions);
        head.Complete();
        Assert.Equal(["Head start", "Waiting start", "msg Head"], _journal);
    }

    // The owned command X joins line 3 behind a running head A, or is the head itself; then its owner goes.
    [Theory]
    [InlineData(ExecuteType.AddToQueue, false, "waiting")]
    [InlineData(ExecuteType.AddToQueueAsFirst, false, "waiting")]
    [InlineData(ExecuteType.AddToQueue, true, "running")]
    [InlineData(ExecuteType.DontExecuteWhenActionExist, true, "running")]
    [InlineData(ExecuteType.CancelCurrentAndAddToQueueAsFirst, false, "running")]
    [InlineData(ExecuteType.FreeAction, false, "free")]
    public void A_command_whose_owner_goes_leaves_its_line_unannounced_and_the_line_moves_on(ExecuteType type, bool idleLine, string state)
    {
        using var owner = new CancellationTokenSource();
        // On an idle line X becomes the head itself. DontExecuteWhenActionExist needs that case,
        // since behind a running A it would be dropped before its owner could matter.
        var a = idleLine ? null : Run("A");
        Run("X", type, owner: owner.Token);
        Run("B");
        // Clearing here leaves just the effects of the owner going, not the starts and
        // cancellations of the setup.
        _journal.Clear();

        owner.Cancel();

        switch (state)
        {
            case "waiting":
                Assert.Empty(_journal);
                a!.Complete();
                Assert.Equal(["B start", "msg A"], _journal);          // X never starts
                break;
            case "running":
                Assert.Equal(["X cancelled", "B start"], _journal);    // the line moves on at once
                break;
            case "free":
                Assert.Equal(["X cancelled"], _journal);
                break;
        }
        Assert.DoesNotContain("msg X", _journal);
    }

    /// <summary>
    /// Covers two moments of cancellation: Waiter loses its owner while waiting for the lines to
    /// empty, and Late is requested with a token that is already cancelled. Neither may start, and
    /// Late must not remain queued behind Busy.
    /// </summary>
    [Fact]
    public void A_command_whose_owner_has_gone_already_is_dropped_and_a_whole_wait_with_it()
    {
        using var owner = new CancellationTokenSource();
        var busy = Run("Busy");
        Run("Waiter", ExecuteType.WaitForAllActionDone, owner: owner.Token);
        owner.Cancel();
        Run("Late", owner: owner.Token);
        busy.Complete();
        // These frames give Waiter the chance to start, which it would take if its wait had
        // outlived its owner.
        _h.Step(3);

        Assert.Equal(["Busy start", "msg Busy"], _journal);
        Assert.Empty(_ch.ActionQueueDic[3].ActionQueue);
        Assert.Contains(_h.Logs, l => l.Message == "Late dropped: what asked for it has been destroyed");
    }
}
