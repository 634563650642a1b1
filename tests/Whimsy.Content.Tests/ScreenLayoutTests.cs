using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Data;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// Every control a player needs stays in the window at the shapes people have (9:16, a phone-like
/// 9:19.5, 16:9 and a narrow 360 × 1000) and out of the banner's strip at the bottom: the level
/// list's controls, and on every level the game's top bar, the pan arrows and whatever the level
/// lets the player click.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private static readonly (int Width, int Height)[] Shapes = [(540, 960), (1080, 2340), (1280, 720), (360, 1000)];

    // The desktop host's banner covers the bottom 100 units of the design area.
    private const float BannerTop = -540f;

    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    private static bool Clickable(SceneObject o)
        => o.ActiveInHierarchy && (o.GetComponent<Button>() is { Interactable: true }
            || o.GetComponent<NodeController>() is { } node && (node.NodeHasClickEvent || node.IsNodeDownEvent));

    private static IEnumerable<string> OutOfWindow(IEnumerable<SceneObject> controls)
    {
        foreach (var (w, h) in Shapes)
        {
            var camera = new CanvasCamera();
            camera.Resize(w, h);
            foreach (var c in controls)
            {
                var a = camera.CanvasToScreen(new Vector2(c.Rect.XMin, c.Rect.YMax));
                var b = camera.CanvasToScreen(new Vector2(c.Rect.XMax, c.Rect.YMin));
                if (a.X < -0.5f || a.Y < -0.5f || b.X > w + 0.5f || b.Y > h + 0.5f) yield return $"{c.Path} at {w}x{h}";
            }
        }
    }

    // A control must be wholly above the banner's strip; a large area (a pond, a wall) may reach under
    // it as long as a good part of it stays above.
    private static IEnumerable<string> UnderTheBanner(IEnumerable<SceneObject> controls)
        => controls.Where(o => o.Rect.Height <= 200 ? o.Rect.YMin < BannerTop - 0.5f : o.Rect.YMax - Math.Max(o.Rect.YMin, BannerTop) < 100)
            .Select(o => $"{o.Path} reaches down to {o.Rect.YMin:0}, under the banner strip (from {BannerTop:0})");

    [Fact]
    public void Controls_stay_in_the_window_at_every_shape_and_out_of_the_banner_strip()
    {
        _game.OpenGameScene();
        var gsm = Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<GameSceneManager>()!;
        var problems = new List<string>();

        // the level list: its own controls (the pages' buttons pan with the pages, so only the first page counts)
        var list = H.Find("GameScreen/CtrlRoot").GetDescendants().Concat(H.Find("GameScreen/UIRoot/SelectLevelPanel/翻页").GetDescendants())
            .Concat(H.Find("GameScreen/UIRoot/SelectLevelPanel/Pages/Mask/root").GetChild(0).Children).Where(Clickable).ToList();
        Assert.NotEmpty(list);
        problems.AddRange(OutOfWindow(list));
        problems.AddRange(UnderTheBanner(list));

        _game.Services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = 29;
        for (var n = 1; n <= 30; n++)
        {
            gsm.ShowScene(n - 1);
            H.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.5);
            var level = gsm.SceneRoot!.Children.Single();
            var frame = H.Find("GameScreen/UIRoot/GameUIPanel/TopBar").Children.Where(Clickable)
                .Concat(level.Find("Game/Control")?.Children.Where(Clickable) ?? []).ToList();
            problems.AddRange(OutOfWindow(frame));
            // what the level lets the player click at its start must not lie under the banner
            problems.AddRange(UnderTheBanner(level.GetDescendants().Where(Clickable)));
            gsm.SelectLevel();
            H.Step(2);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
