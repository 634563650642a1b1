using System.Numerics;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Inventory;
using Whimsy.Game.Levels;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Every prop a player can tap in a level's first view answers a quick tap in the real window:
/// within a second something near the tap moves or changes, or the lines on screen change. The props are
/// what the designer's F1 outlines at the level's start (click and press nodes, not the pan arrows
/// or drop targets); those whose tap changes the level for good (an ending, an item, a door left
/// open, a code typed) answer by that change, so the window taps the ones that leave the level as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TapAnswerWindowTests : IDisposable
{
    // Seconds a tap has to show its answer, and how far from the prop's box the answer may be drawn.
    private const int AnswerMs = 1000;
    private const int Margin = 40;

    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-taps-").FullName;
    private GameWindow? _w;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // Levels 14 and 15 are left out: every prop of their first view changes them (a tide, a crab's warning, a bucket).
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 16, 28, 29, 30 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_prop_of_the_first_view_answers_a_quick_tap(int level)
    {
        var (props, changing) = FreeProps(level);
        Assert.True(props.Count > 0, $"level {level} has no prop to tap in its first view that leaves it as it was (those that change it: {string.Join(", ", changing)})");
        _w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), level, "en", size: (720, 1280));
        var silent = props.Where(p => !Answers(level, p)).Select(p => p.Path).ToList();
        Assert.True(silent.Count == 0, $"level {level}: a quick tap on {string.Join(", ", silent)} shows nothing (pictures in artifacts/screens/taps-{level}-*)");
    }

    // Taps the prop's centre once and looks for an answer: the lines on screen change, or pixels near
    // the prop change although they stood still just before the tap.
    private bool Answers(int level, Prop prop)
    {
        var w = _w!;
        var name = $"taps-{level}-{prop.Path.Replace('/', '.')}";
        w.Shot(name + "-before1");
        Thread.Sleep(250);
        var before = w.Shot(name + "-before");
        var (still, idle) = (Load(name + "-before"), Load(name + "-before1"));
        var a = w.Pixel(prop.Box.XMin, prop.Box.YMax);
        var b = w.Pixel(prop.Box.XMax, prop.Box.YMin);
        var region = ((int)a.X - Margin, (int)a.Y - Margin, (int)b.X + Margin, (int)b.Y + Margin);

        w.Tap(prop.Box.Center.X, prop.Box.Center.Y, 0);
        var deadline = DateTime.UtcNow.AddMilliseconds(AnswerMs);
        var answered = false;
        while (!answered && DateTime.UtcNow < deadline)
        {
            var texts = w.Shot(name + "-after");
            answered = !SameTexts(texts, before) || Changed(still, idle, Load(name + "-after"), region) >= 24;
        }
        // Let the answer end (a line shown for a moment, a hop) before the next prop is looked at.
        var calm = DateTime.UtcNow.AddSeconds(4);
        while (DateTime.UtcNow < calm && !SameTexts(w.Shot(name + "-calm"), before)) Thread.Sleep(200);
        Thread.Sleep(400);
        return answered;
    }

    // The same lines on screen, as many times each (a key's "1" and the display's "1" are two).
    private static bool SameTexts(string[] a, string[] b) => a.Order(StringComparer.Ordinal).SequenceEqual(b.Order(StringComparer.Ordinal), StringComparer.Ordinal);

    private static ScreenImage Load(string name) => ScreenImage.Load(Path.Combine(GameWindow.Artifacts, name + ".png"));

    // Pixels of the region that differ from the still picture and stood still between the two pictures before the tap.
    private static int Changed(ScreenImage still, ScreenImage idle, ScreenImage after, (int X0, int Y0, int X1, int Y1) r)
    {
        var count = 0;
        for (var y = Math.Max(0, r.Y0); y < Math.Min(still.Height, r.Y1); y++)
            for (var x = Math.Max(0, r.X0); x < Math.Min(still.Width, r.X1); x++)
                if (ScreenImage.Distance(still[x, y], after[x, y]) > 60 && ScreenImage.Distance(still[x, y], idle[x, y]) < 20) count++;
        return count;
    }

    private sealed record Prop(string Path, Rect Box);

    // The props the outlines show at the level's start, inside the window, in the order they are
    // drawn, that a tap leaves as they were: played headless, each tapped in turn after the ones before it.
    private static (List<Prop> Free, List<string> Changing) FreeProps(int number)
    {
        using var game = new HeadlessGame();
        var level = game.OpenLevel(number);
        var root = level.Path + "/";
        var candidates = game.Tools.Reachable()
            .Where(r => r.Color == DesignerTools.ClickColor || r.Color == DesignerTools.PressColor)
            .Select(r => r.Object)
            .Where(o => o.Path.StartsWith(root, StringComparison.Ordinal) && Math.Abs(o.Rect.Center.X) < 340 && Math.Abs(o.Rect.Center.Y) < 620)
            .Select(o => o.Path[root.Length..])
            .ToList();
        var free = new List<Prop>();
        var changing = new List<string>();
        foreach (var path in candidates)
        {
            var target = level.Find(path);
            if (target is null || !game.Tools.Reachable().Any(r => r.Object == target)) continue;
            var box = target.Rect;
            var was = game.State(level);
            game.Harness.Click(target);
            game.Harness.AdvanceSeconds(4);
            if (game.State(level) == was) free.Add(new Prop(path, box));
            else
            {
                changing.Add(path);
                level = game.OpenLevel(number);
            }
        }
        return (free, changing);
    }

    /// <summary>The game scene run headless on a fresh save, to open levels and see what a tap did to them.</summary>
    private sealed class HeadlessGame : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-taps-headless-").FullName;
        private readonly HttpClient _http = new();
        private readonly SaveLibrary _save;
        private readonly GameServices _services;

        public HeadlessGame()
        {
            var content = ContentServices.For(Harness.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
            _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("taps", "save"), Harness.Log);
            _services = GameServices.Build(Harness.Engine, content.Assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), content.Assets, _save,
                new PackageStore(RepoPaths.Content, _folder, Harness.Log), _http);
            Harness.Engine.Injector = _services.Injector;
            _services.Initialize();
            ContentScenes.Register(Harness.Engine, content);
            Harness.Engine.Camera.Resize(720, 1280);
            Tools = DesignerTools.Attach(Harness.Engine, _services, RepoPaths.Content);
        }

        public EngineHarness Harness { get; } = new();

        public DesignerTools Tools { get; }

        /// <summary>Opens level <paramref name="number"/> as a player does and waits for its opening pans.</summary>
        public SceneObject OpenLevel(int number)
        {
            Harness.Engine.Scenes.LoadSceneAsync(0);
            Harness.StepUntil(() => Harness.Engine.Scenes.ActiveSceneIndex == 0);
            Harness.Engine.Scenes.LoadSceneAsync(2);
            Harness.StepUntil(() => Harness.Engine.Scenes.ActiveSceneIndex == 2);
            Harness.Step(2);
            var gsm = SceneServices.Of(Harness.Engine).Optional<GameSceneManager>()!;
            _services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = number - 1;
            gsm.ShowScene(number - 1);
            Harness.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.2);
            var level = gsm.SceneRoot!.Children.Single();
            for (var frame = 0; frame < 600 && level.GetComponentsInChildren<MoveController>().Any(m => m.onMove); frame++) Harness.Step();
            return level;
        }

        /// <summary>What a tap may change for good: the objects shown in the level and on the game's screens, the endings found, the bag.</summary>
        public string State(SceneObject level)
        {
            var shown = new List<string>();
            void Walk(SceneObject o)
            {
                // A line faded out is gone, though its object stays active.
                if (!o.ActiveInHierarchy || o.GetComponent<AlphaGroup>() is { Alpha: < 0.01f }) return;
                shown.Add(o.GetComponent<Text>() is { } text ? $"{o.Path}={text.Content}" : o.Path);
                foreach (var c in o.Children) Walk(c);
            }
            Walk(level);
            foreach (var root in Harness.Engine.Roots)
                shown.AddRange(root.Children.Where(c => c.ActiveSelf && c != level).Select(c => c.Path));
            var data = _services.Get<PlayerManager>().gameData;
            return $"{string.Join(',', shown)}|{data.listEndingString.Count}|{_services.Get<InventoryController>().TempItems.Count}";
        }

        public void Dispose()
        {
            _services.Dispose();
            _http.Dispose();
            _save.Dispose();
            Harness.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
