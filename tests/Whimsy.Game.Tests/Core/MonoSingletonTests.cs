/*
 * Checks that MonoSingleton finds or creates one component per type and engine. GetInstance takes
 * the engine as an argument, while Instance uses the current one, so tests of Instance must first
 * call MakeCurrent.
 */
using Whimsy.Game.Core;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Core;

public sealed class MonoSingletonTests
{
    // One type per test: the instance is per type, as in the game.
    private sealed class FoundBridge : MonoSingleton<FoundBridge>;

    private sealed class CreatedBridge : MonoSingleton<CreatedBridge>;

    private sealed class SharedBridge : MonoSingleton<SharedBridge>;

    [Fact]
    public void Instance_returns_the_component_already_in_the_scene_without_creating_an_object()
    {
        using var h = new EngineHarness();
        var existing = h.Engine.CreateObject("SDKMgr").AddComponent<FoundBridge>();

        Assert.Same(existing, MonoSingleton<FoundBridge>.GetInstance(h.Engine));
        Assert.Single(h.Engine.Roots);
        // Looking the component up also marks its object to survive scene changes, though the test
        // never asked for that.
        Assert.True(h.Engine.Scenes.IsKeptAcrossScenes(existing.SceneObject));
    }

    [Fact]
    public void Instance_creates_one_object_named_after_the_type_and_returns_it_every_time()
    {
        using var h = new EngineHarness();
        using var running = h.Engine.MakeCurrent();

        var first = CreatedBridge.Instance;
        var second = CreatedBridge.Instance;

        Assert.Same(first, second);
        var obj = Assert.Single(h.Engine.Roots);
        Assert.Equal("CreatedBridge<Singleton>", obj.Name);

        obj.Destroy();
        // The step lets the destruction take effect; afterwards Instance must build a new
        // component and not hand back the destroyed one.
        h.Step();
        Assert.NotSame(first, CreatedBridge.Instance);
    }

    [Fact]
    public void Each_engine_has_its_own_instance_and_outside_every_engine_there_is_none()
    {
        using var a = new EngineHarness();
        using var b = new EngineHarness();

        SharedBridge inA, inB;
        using (a.Engine.MakeCurrent()) inA = SharedBridge.Instance;
        using (b.Engine.MakeCurrent()) inB = SharedBridge.Instance;

        // The instance is kept per engine, not in one static slot: asking engine b again returns
        // its own, and with no engine current the property throws.
        Assert.NotSame(inA, inB);
        Assert.Same(a.Engine, inA.Engine);
        Assert.Same(inB, SharedBridge.GetInstance(b.Engine));
        Assert.Null(Whimsy.Engine.GameEngine.Current);
        Assert.Throws<InvalidOperationException>(() => SharedBridge.Instance);
    }
}
