/*
 * Checks two ways of reaching shared objects: the static current engine and the per-engine
 * registry of singleton components. A witness component records which engine is current inside its
 * callbacks, while the tests look at the same value from outside.
 */
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Scene;

public sealed class SingletonRegistryTests
{
    private sealed class Witness : Component
    {
        public readonly List<GameEngine?> Seen = new();

        protected override void Awake() => Seen.Add(GameEngine.Current);

        protected override void Update() => Seen.Add(GameEngine.Current);

        protected override void OnApplicationQuit() => Seen.Add(GameEngine.Current);
    }

    [Fact]
    public void An_engine_is_current_while_it_steps_instantiates_and_quits_and_only_then()
    {
        using var a = new EngineHarness();
        using var b = new EngineHarness();
        var witness = a.Engine.Instantiate(new ObjectTemplate(new TemplateNode("W").With<Witness>())).GetComponent<Witness>()!;
        a.Step();
        b.Step();
        a.Engine.NotifyQuitting();

        // One entry each comes from Awake during Instantiate, Update during the step, and the quit
        // notice. Stepping the other engine in between adds none.
        Assert.Equal([a.Engine, a.Engine, a.Engine], witness.Seen);
        Assert.Null(GameEngine.Current);
        // Scopes nest: disposing the inner one brings back the engine that was current before it,
        // not null.
        using (b.Engine.MakeCurrent())
        {
            using (a.Engine.MakeCurrent()) Assert.Same(a.Engine, GameEngine.Current);
            Assert.Same(b.Engine, GameEngine.Current);
        }
        Assert.Null(GameEngine.Current);
    }

    [Fact]
    public void A_destroyed_component_is_not_found_and_removing_an_older_one_keeps_the_newer()
    {
        using var h = new EngineHarness();
        var registry = h.Engine.Singletons;
        var first = h.Engine.CreateObject("first").AddComponent<Witness>();
        var second = h.Engine.CreateObject("second").AddComponent<Witness>();

        registry.Set(first);
        registry.Set(second);
        // The second component has already replaced the first, so removal must compare instances
        // and not simply clear the entry for the type.
        registry.Remove(first);
        Assert.Same(second, registry.Find<Witness>());

        second.SceneObject.Destroy();
        // The registry is never told to remove the second component; carrying out its destruction
        // must be enough.
        h.Step();
        Assert.Null(registry.Find<Witness>());
    }
}
