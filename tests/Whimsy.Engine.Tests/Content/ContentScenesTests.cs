using Whimsy.Engine.Content;

namespace Whimsy.Engine.Tests.Content;

/// <summary>A data asset that holds its reader until the test lets it go, and remembers which thread read it.</summary>
public sealed class HeldAsset : DataAsset, IAfterLoad
{
    public static readonly ManualResetEventSlim Release = new();

    public static int ReadOnThread;

    public string Note = "";

    public void OnAfterLoad()
    {
        ReadOnThread = Environment.CurrentManagedThreadId;
        Release.Wait(TimeSpan.FromSeconds(10));
    }
}

/// <summary>A component that points at a <see cref="HeldAsset"/>.</summary>
public sealed class HeldHolder : Whimsy.Engine.Scene.Component
{
    public HeldAsset? Asset;
}

public sealed class ContentScenesTests : IDisposable
{
    private readonly ContentFixture _c = new();

    public void Dispose()
    {
        HeldAsset.Release.Set();
        _c.Dispose();
    }

    [Fact]
    public void A_scene_asked_for_while_another_is_up_is_read_on_a_worker_and_the_frames_go_on_until_it_is_ready()
    {
        _c.Write("scenes/build.yaml", "- scenes/home.yaml\n- scenes/game.yaml\n")
            .Write("scenes/home.yaml", "scene: home\nroots:\n  - name: Home\n")
            .Write("held.yaml", "--- !HeldAsset\nNote: slow\n")
            .Write("scenes/game.yaml", "scene: game\nroots:\n  - name: Game\n    components:\n      - !HeldHolder { Asset: held.yaml }\n");
        var h = _c.Harness;
        HeldAsset.Release.Reset();
        ContentScenes.Register(h.Engine, _c.Services, readOnWorker: true);

        // Nothing is on screen yet: the first scene is read at once and up on the next frame.
        h.Engine.Scenes.LoadSceneAsync(0);
        h.Step();
        Assert.Equal(["Home"], h.Engine.Roots.Select(r => r.Name));

        var load = h.Engine.Scenes.LoadSceneAsync(1);
        h.Step(5);
        Assert.False(load.IsDone);
        Assert.Equal(["Home"], h.Engine.Roots.Select(r => r.Name));
        Assert.NotEqual(Environment.CurrentManagedThreadId, HeldAsset.ReadOnThread);

        HeldAsset.Release.Set();
        h.StepUntilAnswered(() => load.IsDone);
        Assert.Equal(["Game"], h.Engine.Roots.Select(r => r.Name));
        Assert.Equal("slow", h.Engine.Roots[0].GetComponent<HeldHolder>()!.Asset!.Note);
        Assert.Empty(h.Exceptions);
    }
}
