using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Screens;

/// <summary>
/// The start scene can be left before the player continues (a designer's run opens the game
/// scene at once): the home page's background load must then not hold back the loads that come
/// after it, the next visit to the home page's included.
/// </summary>
public sealed class StartSceneLeftEarlyTests : IDisposable
{
    private readonly NodeFixture _f;
    private readonly TaskCompletionSource<IReadOnlyList<ObjectTemplate>> _otherScene = new();

    public StartSceneLeftEarlyTests()
    {
        var hosts = new Whimsy.Game.Platform.HostBridgeRegistry();
        hosts.Register(Whimsy.Game.Platform.SDKMgr.DesktopHostClass, () => new Platform.RecordingHost { LoggedIn = true });
        _f = new NodeFixture(hosts);
        ContentScenes.Register(_f.H.Engine, ContentServices.For(_f.H.Engine, RepoPaths.Content, typeof(GameServices).Assembly));
        // Scene 2 stands for the game scene; the test says when it is ready.
        _f.H.Engine.Scenes.Register(2, new SceneDefinition("other", (_, _) => _otherScene.Task));
    }

    public void Dispose() => _f.Dispose();

    private int Scene => _f.H.Engine.Scenes.ActiveSceneIndex;

    [Theory]
    [InlineData(false)] // the other scene is up before the start-up command has started
    [InlineData(true)]  // the start-up load is already held for the home page when the other scene comes up
    public void After_the_start_scene_was_left_early_the_home_page_opens_again(bool homePageReady)
    {
        // A start-up command still running holds the start-up load back.
        var busy = new R3.Subject<R3.Unit>();
        _f.Services.Get<CommandHandler>().ExecuteCommand(busy, CommandHandler.ExecuteType.AddToQueue, "Busy", 1);
        _f.H.Engine.Scenes.LoadSceneAsync(0);
        _f.H.StepUntil(() => Scene == 0);
        _f.H.Engine.Scenes.LoadSceneAsync(2);
        _f.H.Step(3);

        if (homePageReady)
        {
            busy.OnCompleted(R3.Result.Success);
            _f.H.StepUntil(() => _f.H.Engine.FindByPath("StartScreen/HomePage") is { ActiveSelf: true });
        }
        _otherScene.SetResult([new ObjectTemplate(new TemplateNode("OtherRoot"))]);
        _f.H.StepUntil(() => Scene == 2);
        if (!homePageReady)
        {
            busy.OnCompleted(R3.Result.Success);
            _f.H.Step(10);
        }

        _f.H.Engine.Scenes.LoadSceneAsync(0);
        _f.H.Step(10);
        Assert.Equal(0, Scene);
        _f.H.StepUntil(() => _f.H.Engine.FindByPath("StartScreen/HomePage") is { ActiveSelf: true });
        Assert.Empty(_f.H.Exceptions);
    }
}
