/*
 * Pins down the order and timing of component callbacks, and what becomes of the work and
 * subscriptions a component owns when its object is switched off or destroyed. Probe components
 * write entries such as "root.Awake" to a shared journal; a test builds objects, steps the harness
 * and compares the journal, often clearing it first so that only the latest phase is left.
 * Creation and activation act within the call, while Start, Update and an ordinary Destroy need a
 * step.
 */
using System.Collections;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Goes through a template so that the recipe sets Journal before the component awakes.
    /// Instantiate runs Awake before it returns, so a journal assigned to the finished probe would
    /// miss that entry.
    /// </summary>
    private Probe AddProbe(string name, SceneObject? parent = null, bool active = true)
    {
        var node = new TemplateNode(name) { Active = active }.With(ComponentRecipe.Of<Probe>(p => p.Journal = _journal));
        return _h.Engine.Instantiate(new ObjectTemplate(node), parent).GetComponent<Probe>()!;
    }

    [Fact]
    public void Callbacks_run_in_order_across_frames()
    {
        var template = new ObjectTemplate(new TemplateNode("root")
            .With(ComponentRecipe.Of<Probe>(p => p.Journal = _journal))
            .Add(new TemplateNode("child").With(ComponentRecipe.Of<Probe>(p => p.Journal = _journal))));

        var root = _h.Engine.Instantiate(template);
        // The phases go over the whole tree one after the other: both objects awake before either
        // is enabled, parent before child. Start is not here yet, as it waits for the first step.
        Assert.Equal(["root.Awake", "child.Awake", "root.OnEnable", "child.OnEnable"], _journal);

        _journal.Clear();
        _h.Step();
        Assert.Equal(["root.Start", "child.Start", "root.Update", "child.Update"], _journal);

        _journal.Clear();
        root.Destroy();
        _h.Step();
        // Destroy only marks the object. It still gets its update in this step, and then the whole
        // tree is disabled before any of it is destroyed.
        Assert.Equal(["root.Update", "child.Update", "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy"], _journal);
        Assert.True(root.IsDestroyed);
        Assert.Empty(_h.Engine.Roots);
    }

    [Fact]
    public void Objects_created_and_destroyed_inside_update_take_effect_at_the_right_time()
    {
        Probe? spawned = null;
        var doomed = AddProbe("doomed");
        var spawner = AddProbe("spawner");
        spawner.OnUpdate = p =>
        {
            // The callback runs again in the second step; without this guard it would spawn a
            // second probe there.
            if (spawned is not null) return;
            spawned = AddProbe("spawned");
            doomed.SceneObject.Destroy();
            // Destruction waits for the end of the step: the object is still there now.
            Assert.Same(doomed.SceneObject, _h.Engine.FindByPath("doomed"));
        };
        _h.Step();
        // Awake ran inside Instantiate, in the middle of the update. Start and Update wait for the
        // next step, even though this one was still going on.
        Assert.Contains("spawned.Awake", _journal);
        Assert.DoesNotContain("spawned.Start", _journal);
        Assert.DoesNotContain("spawned.Update", _journal);
        Assert.Null(_h.Engine.FindByPath("doomed"));
        Assert.Equal(1, _journal.Count(j => j == "doomed.OnDestroy"));

        _journal.Clear();
        _h.Step();
        // The newcomer's Start comes before the update of the older spawner: pending starts are
        // worked off before the updates begin.
        Assert.Equal(["spawned.Start", "spawner.Update", "spawned.Update"], _journal);
    }

    [Fact]
    public void Active_flag_propagates_to_descendants_and_calls_enable_and_disable()
    {
        var parent = AddProbe("parent");
        var child = AddProbe("child", parent.SceneObject);
        // Created inactive, so it has not awoken when the step below is over; that Awake is still
        // owed and comes later in the test.
        var hidden = AddProbe("hidden", child.SceneObject, active: false);
        _h.Step();
        _journal.Clear();

        parent.SceneObject.SetActive(false);
        Assert.Equal(["parent.OnDisable", "child.OnDisable"], _journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag alone. Only ActiveInHierarchy takes
        // the ancestors into account, which is how the child comes back by itself when the parent
        // does.
        Assert.True(child.SceneObject.ActiveSelf);

        _journal.Clear();
        hidden.SceneObject.SetActive(true);
        Assert.Empty(_journal); // its parent is still inactive
        Assert.False(hidden.SceneObject.ActiveInHierarchy);

        parent.SceneObject.SetActive(true);
        // A component on an object that was never active awakes now, before anything is enabled.
        Assert.Equal(["hidden.Awake", "parent.OnEnable", "child.OnEnable", "hidden.OnEnable"], _journal);

        _journal.Clear();
        _h.Step();
        // A component first enabled now starts before its first update.
        Assert.Equal(["hidden.Start", "parent.Update", "child.Update", "hidden.Update"], _journal);
    }

    [Fact]
    public void Disabled_component_does_not_update_and_toggling_calls_enable_callbacks()
    {
        var probe = AddProbe("p");
        _h.Step();
        _journal.Clear();
        probe.Enabled = false;
        _h.Step();
        probe.Enabled = true;
        // Exactly two entries: the step taken while the probe was disabled added no "p.Update",
        // and enabling it again did not bring a second Awake or Start.
        Assert.Equal(["p.OnDisable", "p.OnEnable"], _journal);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_the_loop_goes_on()
    {
        var bad = AddProbe("bad");
        // This probe is created first, so it throws before "good" has had its turn, and does so
        // again in the second step.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe("good");
        _h.Step(2);
        Assert.Equal(2, _journal.Count(j => j == "good.Update"));
        // Two steps may log the error twice. Take(1) cuts that down to one, so Single asks for at
        // least one such entry and not for exactly one.
        var error = Assert.Single(_h.Exceptions.Where(e => e.Message.Contains("boom")).Take(1));
        Assert.Contains("Probe.Update on bad", error.Message);
    }

    [Fact]
    public void Subscriptions_of_a_component_end_with_it()
    {
        var probe = AddProbe("p");
        var received = new List<int>();
        // Handing the subscription to the component ties it to the component's life: 1 is
        // published before the destruction and heard, 2 comes after it and is not.
        probe.AddDisposable(_h.Engine.Bus.Subscribe<int>(received.Add));
        _h.Engine.Bus.Publish(1);
        probe.SceneObject.Destroy();
        _h.Step();
        _h.Engine.Bus.Publish(2);
        Assert.Equal([1], received);
    }

    /// <summary>
    /// Has no end of its own, so when its entries stop coming, something outside has stopped it.
    /// </summary>
    private IEnumerator Ticks(string name)
    {
        while (true)
        {
            _journal.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void Work_a_component_owns_goes_on_while_it_is_inactive_and_ends_when_it_is_destroyed()
    {
        var probe = AddProbe("p");
        var token = probe.DestroyToken;
        var routine = probe.StartRoutine(Ticks("tick"));

        probe.SceneObject.SetActive(false);
        probe.Enabled = false;
        _h.Step(2);
        Assert.False(token.IsCancellationRequested);
        Assert.True(routine.IsRunning);
        // One tick at the start and one for each of the two steps, 1 + 2 = 3, although both the
        // object and the component are switched off.
        Assert.Equal(3, _journal.Count(j => j == "tick"));

        probe.SceneObject.Destroy();
        Assert.False(token.IsCancellationRequested);          // until the end of the step
        _h.Step();
        Assert.True(token.IsCancellationRequested);
        Assert.False(routine.IsRunning);
        // Counted after the destroying step, since the routine may still tick within it; from here
        // on the number must stand still.
        var ticks = _journal.Count(j => j == "tick");
        _h.Step(2);
        Assert.Equal(ticks, _journal.Count(j => j == "tick"));

        // A destroyed component's token is cancelled already, and it starts nothing.
        Assert.True(probe.DestroyToken.IsCancellationRequested);
        Assert.False(probe.StartRoutine(Ticks("late")).IsRunning);
        Assert.DoesNotContain("late", _journal);
    }

    [Fact]
    public void A_destroyed_subtree_is_all_destroyed_and_deaf_before_any_of_its_work_ends()
    {
        var parent = AddProbe("parent");
        var child = AddProbe("child", parent.SceneObject);
        var heard = new List<string>();
        child.AddDisposable(_h.Engine.Bus.Subscribe<string>(heard.Add));
        var seen = new List<bool>();
        // The parent's work, when it ends, tells the bus so (as a node's cut-short run does).
        parent.DestroyToken.Register(() =>
        {
            // Called as the parent's token is cancelled. If the tree were taken down object by
            // object, the child would not be destroyed yet at this moment, false would be
            // recorded, and its subscription would hear the message published on the next line.
            seen.Add(child.IsDestroyed);
            _h.Engine.Bus.Publish("parent's run was cut short");
        });

        parent.SceneObject.Destroy();
        _h.Step();

        Assert.Equal([true], seen);
        Assert.Empty(heard);
        Assert.Empty(_h.Exceptions);
    }

    [Fact]
    public void Destroying_at_once_ends_everything_before_the_call_returns()
    {
        var level = AddProbe("level");
        var inside = AddProbe("inside", level.SceneObject);
        var routine = inside.StartRoutine(Ticks("tick"));
        _h.Step();
        _journal.Clear();

        AddProbe("leaver").OnUpdate = p =>
        {
            if (level.SceneObject.IsDestroyed) return;
            level.SceneObject.DestroyImmediate();
            Assert.Contains("inside.OnDestroy", _journal);
            Assert.False(routine.IsRunning);
            Assert.Null(_h.Engine.FindByPath("level"));
        };
        _h.Step();

        // Nothing of the level acted in the rest of that step: no update after it left, no routine step.
        Assert.DoesNotContain("tick", _journal);
        // Updates that ran earlier in the same step are allowed, so the check begins at the entry
        // that marks the destruction.
        Assert.DoesNotContain("inside.Update", _journal.SkipWhile(j => j != "inside.OnDestroy"));
        // The asserts inside OnUpdate throw into the engine, which logs a callback's exception and
        // carries on. Without this line a failure among them would go unnoticed.
        Assert.Empty(_h.Exceptions);
    }
}
