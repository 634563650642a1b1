/*
 * Loads the shipped scenes into a test engine and follows the player from the start scene (index
 * 0) through the loading scene (index 1) to the one after it (index 2). The constructor registers
 * a logged-in host and the scenes, and each test then asks for a scene and steps frames until it
 * is active. What decides the path is whether the start-up load has finished, whether the player
 * has pressed on, and the flag in the player's data that says the opening animation is still due.
 */
using Whimsy.Engine.Animation;
using Whimsy.Engine.Content;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Screens;

/// <summary>The shipped start and loading scenes with the real services.</summary>
public sealed class StartAndLoadingTests : IDisposable
{
    private readonly NodeFixture _f;

    // A returning player: the host reports a login, so the login panel does not cover the home page.
    public StartAndLoadingTests()
    {
        var hosts = new Whimsy.Game.Platform.HostBridgeRegistry();
        hosts.Register(Whimsy.Game.Platform.SDKMgr.DesktopHostClass, () => new Platform.RecordingHost { LoggedIn = true });
        _f = new NodeFixture(hosts);
        ContentScenes.Register(_f.H.Engine, ContentServices.For(_f.H.Engine, RepoPaths.Content, typeof(GameServices).Assembly));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the stored copy rather than the live object, so a check on it shows that a change was
    /// really written to the save.
    /// </summary>
    private GameData Saved() => _f.Save.GetValue<GameData?>(_f.Services.Get<PlayerManager>()._settings.GameDataID, null)!;

    private int Scene => _f.H.Engine.Scenes.ActiveSceneIndex;

    private void OpenStart()
    {
        _f.H.Engine.Scenes.LoadSceneAsync(0);
        // Loading is asynchronous: the index changes only while frames are stepped. The extra step
        // afterwards lets the new scene run a frame before a test looks at it.
        _f.H.StepUntil(() => Scene == 0);
        _f.H.Step();
    }

    [Fact]
    public void Continuing_before_the_load_is_ready_opens_the_loading_scene_once_it_is()
    {
        // A start-up command still running holds the start-up load back.
        var busy = new R3.Subject<R3.Unit>();
        _f.Services.Get<CommandHandler>().ExecuteCommand(busy, CommandHandler.ExecuteType.AddToQueue, "Busy", 1);
        OpenStart();
        var start = _f.H.Engine.Roots.Single(r => r.Name == "StartScreen");
        var manager = start.GetComponent<StartSceneManager>()!;
        var home = start.Find("HomePage")!;
        manager.Continue();
        _f.H.Step(10);
        // Continue was called while the queued command is still open, so after ten frames neither
        // the home page nor the next scene may have appeared.
        Assert.False(home.ActiveSelf);
        Assert.Equal(0, Scene);

        // Ending the command lets the load finish. The earlier Continue must be remembered, since
        // nothing is pressed again.
        busy.OnCompleted(R3.Result.Success);
        _f.H.StepUntil(() => Scene != 0);
        Assert.Equal(1, Scene);
        Assert.True(manager.Progress!.Progress >= 0.9f);
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void The_home_page_waits_for_the_player_once_ready()
    {
        OpenStart();
        var start = _f.H.Engine.Roots.Single(r => r.Name == "StartScreen");
        _f.H.StepUntil(() => start.Find("HomePage")!.ActiveSelf);
        Assert.False(start.Find("Loading/InfoText")!.ActiveSelf);
        // Two seconds without input show that readiness alone does not leave the start scene; only
        // the click below does.
        _f.H.AdvanceSeconds(2);
        Assert.Equal(0, Scene);

        _f.H.Click(start.Find("HomePage/StartButton")!);
        _f.H.StepUntil(() => Scene == 1);
    }

    [Fact]
    public void The_opening_animation_plays_for_a_new_player_once_and_again_after_clearing_the_progress()
    {
        var data = _f.Services.Get<PlayerManager>().gameData;
        Assert.True(data.bPlayStartMovie);

        _f.H.Engine.Scenes.LoadSceneAsync(1);
        _f.H.StepUntil(() => Scene == 1);
        _f.H.Step();
        var opening = _f.H.Engine.Roots.Single(r => r.Name == "LoadingScreen").GetComponent<ClipAnimation>()!;
        Assert.True(opening.IsPlaying);
        // The flag is already cleared in the save while the animation is still playing, so it does
        // not depend on the animation reaching its end.
        Assert.False(Saved().bPlayStartMovie);
        _f.H.AdvanceSeconds(1);
        Assert.Equal(1, Scene);
        _f.H.StepUntil(() => Scene == 2, maxFrames: 600);

        _f.H.Engine.Scenes.LoadSceneAsync(1);
        _f.H.StepUntil(() => Scene == 1);
        // Five frames are far too few for the animation, which was still holding the scene after a
        // whole second above, so arriving in time means it was skipped.
        _f.H.StepUntil(() => Scene == 2, maxFrames: 5);

        // Clearing the live data makes the animation due again, and the next load of the scene
        // must play it.
        data.ClearData();
        _f.H.Engine.Scenes.LoadSceneAsync(1);
        _f.H.StepUntil(() => Scene == 1);
        _f.H.Step();
        Assert.True(_f.H.Engine.Roots.Single(r => r.Name == "LoadingScreen").GetComponent<ClipAnimation>()!.IsPlaying);
    }
}
