/*
 * Loads the game's real content scenes instead of a hand-built one, so a broken reference or a
 * renamed object in the shipped scene fails here. It finds the scene's manager through the scene
 * services, checks its links, then opens a lock notice and closes it with a click.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Screens;

public sealed class GameSceneLayoutTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_shipped_game_scene_wires_its_manager_and_a_lock_notice_closes_on_click()
    {
        var engine = _f.H.Engine;
        ContentScenes.Register(engine, ContentServices.For(engine, RepoPaths.Content, typeof(GameServices).Assembly));
        engine.Scenes.LoadSceneAsync(0); // the start scene brings the language table and keeps it
        _f.H.Step();
        engine.Scenes.LoadSceneAsync(2);
        _f.H.Step(2);
        var gsm = Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>()!;
        var screen = engine.Roots.Single(r => r.Name == "GameScreen");
        Assert.Equal(("SceneRoot", "UIRoot", "LoadingPanel"), (gsm.SceneRoot!.Name, gsm.UIRoot!.Name, gsm.LoadingPanel!.Name));
        Assert.NotNull(gsm.img);
        Assert.False(screen.Find("TalkPanel")!.ActiveSelf); // hidden until a talk starts

        // The list gets thirty entries so that index 5 is an existing level, which a new save has
        // not unlocked yet.
        for (var n = 1; n <= 30; n++) gsm.listSceneInfo.Add(new SceneInfo().Named(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        gsm.ShowScene(5);
        var notice = screen.Find("LockInfoPanel")!;
        Assert.Equal("通过前一关后解锁", notice.Find("txtLock")!.GetComponent<Text>()!.Content);
        // The click lands on the card inside the notice, yet the whole panel has to close.
        _f.H.Click(notice.Find("Card")!);
        _f.H.Step(3);
        Assert.False(notice.ActiveSelf);
        Assert.Empty(_f.H.Exceptions);
    }
}
