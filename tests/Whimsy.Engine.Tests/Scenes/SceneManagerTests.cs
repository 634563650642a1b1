/*
 * Checks scene loading on an engine that is new for each test. A test registers definitions under
 * an index, asks for a load, and steps the harness to carry the returned operation forward. From
 * there it looks at progress and activation, at which root objects outlive a load and in what
 * order they stand, and at a loader that throws. Expectations about the scene hold only after the
 * step before them, so the order of load, step and assert matters.
 */
using R3;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Builds a definition whose load the test steers by hand. The loader passes its progress
    /// reporter to onStart and returns the task of done, so the load stays pending until the test
    /// sets a result.
    /// </summary>
    private static SceneDefinition Controlled(string name, TaskCompletionSource<IReadOnlyList<ObjectTemplate>> done, Action<IProgress<float>> onStart)
        => new(name, (progress, _) =>
        {
            onStart(progress);
            return done.Task;
        });

    [Fact]
    public void Progress_climbs_to_point_nine_and_holds_until_activation_is_allowed()
    {
        var done = new TaskCompletionSource<IReadOnlyList<ObjectTemplate>>();
        IProgress<float>? progress = null;
        _h.Engine.Scenes.Register(1, Controlled("loading", done, p => progress = p));
        var op = _h.Engine.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;

        // The reporter is already set here, so the loader must have been called within
        // LoadSceneAsync, before any step. The loader's own share is scaled by 0.9: 0.5 reported
        // gives 0.45.
        progress!.Report(0.5f);
        _h.Step();
        Assert.Equal(0.45f, op.Progress, 3);

        done.SetResult([new ObjectTemplate(new TemplateNode("LoadingRoot"))]);
        // Several steps, not one, show that the operation really holds at 0.9 and creates no
        // objects while activation is refused.
        _h.Step(5);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Null(_h.Engine.FindByPath("LoadingRoot"));

        var completed = false;
        // Subscribed before activation is allowed, so that the completion raised in the next step
        // is seen.
        using var _ = op.Completed.Subscribe(_ => completed = true);
        op.AllowSceneActivation = true;
        _h.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, _h.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(_h.Engine.FindByPath("LoadingRoot"));
    }

    [Fact]
    public void Loading_replaces_the_scene_except_objects_kept_across_scenes()
    {
        _h.Engine.Scenes.Register(0, SceneDefinition.FromTemplates("start", new ObjectTemplate(new TemplateNode("Home"))));
        _h.Engine.Scenes.Register(2, SceneDefinition.FromTemplates("game", new ObjectTemplate(new TemplateNode("GameRoot"))));
        _h.Engine.Scenes.LoadSceneAsync(0);
        _h.Step();
        var kept = _h.Engine.CreateObject("SoundManager");
        _h.Engine.Scenes.KeepAcrossScenes(kept);
        var home = _h.Find("Home");

        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.Step();

        Assert.True(home.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The kept root stays in its place and the new scene's root follows it; Home is gone.
        Assert.Equal(["SoundManager", "GameRoot"], _h.Engine.Roots.Select(r => r.Name));
    }

    [Fact]
    public void An_overlay_stays_above_every_scene_loaded_after_it_and_is_hit_first()
    {
        _h.Engine.Scenes.Register(2, SceneDefinition.FromTemplates("game", new ObjectTemplate(new TemplateNode("GameRoot") { Size = new System.Numerics.Vector2(720, 1280) }.With<Whimsy.Engine.UI.Image>())));
        var overlay = _h.Engine.CreateObject("Overlay");
        overlay.Size = new System.Numerics.Vector2(200, 200);
        overlay.AddComponent<Whimsy.Engine.UI.Image>();
        _h.Engine.Scenes.KeepOnTop(overlay);
        var kept = _h.Engine.CreateObject("SoundManager");
        _h.Engine.Scenes.KeepAcrossScenes(kept);

        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.Step();

        // The overlay was created first yet ends last in Roots. It and GameRoot both cover the
        // origin, so the hit test below is decided by that order alone.
        Assert.Equal(["SoundManager", "GameRoot", "Overlay"], _h.Engine.Roots.Select(r => r.Name));
        Assert.Same(overlay, _h.Engine.HitTest(System.Numerics.Vector2.Zero));
    }

    [Fact]
    public void A_failed_load_is_reported_and_leaves_the_scene_as_it_was()
    {
        _h.Engine.Scenes.Register(0, SceneDefinition.FromTemplates("start", new ObjectTemplate(new TemplateNode("Home"))));
        // The loader throws at once instead of returning a failed task; the error must reach
        // op.Error all the same.
        _h.Engine.Scenes.Register(1, new SceneDefinition("broken", (_, _) => throw new FileNotFoundException("scenes/broken.yaml")));
        _h.Engine.Scenes.LoadSceneAsync(0);
        _h.Step();

        var op = _h.Engine.Scenes.LoadSceneAsync(1);
        _h.Step();

        Assert.True(op.IsDone);
        Assert.IsType<FileNotFoundException>(op.Error);
        Assert.NotNull(_h.Engine.FindByPath("Home"));
        Assert.Contains(_h.Exceptions, e => e.Message.Contains("scenes/broken.yaml"));
        // An index without a definition throws straight at the caller and yields no operation.
        Assert.Throws<ArgumentOutOfRangeException>(() => _h.Engine.Scenes.LoadSceneAsync(7));
    }
}
