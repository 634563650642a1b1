using System.Globalization;
using System.Numerics;
using System.Text;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop;

/// <summary>
/// Hidden hooks for the whole-process benchmarks (bench/Whimsy.Bench), set by environment variables
/// and off unless one is set:
/// <list type="bullet">
/// <item><c>WHIMSY_BENCH_STATS=N</c>: every N frames, prints "Bench frame F allocated B" to standard
/// output, B being the bytes the main thread allocated since the last such line (the line's own text not counted).</item>
/// <item><c>WHIMSY_BENCH_SCREEN=levels|gallery</c>: goes to level selection (or opens the gallery on it) once
/// the home page is up, and prints "Bench screen NAME ready".</item>
/// <item><c>WHIMSY_BENCH_TOUR=SECONDS</c>: on level selection, opens every level in turn, stays SECONDS in
/// each, goes back to the list, and prints "Bench tour level N left" after each and "Bench tour done".
/// With it, the longest frame of each change of screen is printed as "Bench transition NAME longest MS ms":
/// "start" (the first two seconds), "home to level selection", "open level N" (from the press until the level
/// has been up a second), "win panel level N" (the level won: the second after its win panel is asked for),
/// "finale" (after the ending level's win panel), "leave level N" (the second after going back to the list), then
/// each of <see cref="Screens"/> (the second after its control is pressed), the last one back to the home page.</item>
/// <item><c>WHIMSY_BENCH_DUMP=FOLDER</c>: with the stats lines, writes the frame's draw list to FOLDER/list.txt
/// in window pixels (texts already broken into lines, each picture as raw RGBA at the size it is drawn), for
/// a bare raylib loop to replay.</item>
/// <item><c>WHIMSY_BENCH_REDRAW=1</c>: the window draws the scene every frame, even when nothing changed.</item>
/// <item><c>WHIMSY_BENCH_CHECK_PARTS=1</c>: each frame redrawn in part is drawn whole too and the two pictures compared, the outcome logged.</item>
/// <item><c>WHIMSY_BENCH_FULL_RATE=1</c>: a changing picture is shown at the full rate even while the player is idle.</item>
/// <item><c>WHIMSY_BENCH_UNTHROTTLED=1</c>: frames are not held to the frame rate, so a frame's CPU time is its work without the wait.</item>
/// </list>
/// </summary>
public sealed class BenchProbe
{
    private readonly GameEngine _engine;
    private readonly int _every;
    private readonly string? _screen;
    private readonly float? _tourSeconds;
    private readonly string? _dumpFolder;
    private readonly Dictionary<(Sprite, int), string> _dumped = new();
    private long _allocatedMark;
    private int _stage;
    private int _tourLevel;
    private int _screenStep;
    private double _tourSince;
    private readonly System.Diagnostics.Stopwatch _frames = System.Diagnostics.Stopwatch.StartNew();
    private double _lastTick = double.NaN;
    private double _longest;
    private string? _transition;
    private bool _startReported;

    private BenchProbe(GameEngine engine, int every, string? screen, float? tourSeconds, string? dumpFolder)
    {
        _engine = engine;
        _every = every;
        _screen = screen;
        _tourSeconds = tourSeconds;
        _dumpFolder = dumpFolder;
    }

    /// <summary>Whether the window should draw every frame anew.</summary>
    public static bool RedrawEveryFrame => Environment.GetEnvironmentVariable("WHIMSY_BENCH_REDRAW") == "1";

    /// <summary>Whether a changing picture is shown at the full rate even while the player is idle.</summary>
    public static bool FullRate => Environment.GetEnvironmentVariable("WHIMSY_BENCH_FULL_RATE") == "1";

    /// <summary>Whether the window should check each frame it redraws in part against the frame drawn whole.</summary>
    public static bool CheckPartRedraws => Environment.GetEnvironmentVariable("WHIMSY_BENCH_CHECK_PARTS") == "1";

    /// <summary>Whether the window should run frames as fast as it can instead of at the frame rate.</summary>
    public static bool Unthrottled => Environment.GetEnvironmentVariable("WHIMSY_BENCH_UNTHROTTLED") == "1";

    /// <summary>Attaches the hooks the environment asks for; null when it asks for none.</summary>
    public static BenchProbe? Attach(GameEngine engine, GameServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        var every = int.TryParse(Environment.GetEnvironmentVariable("WHIMSY_BENCH_STATS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
        var screen = Environment.GetEnvironmentVariable("WHIMSY_BENCH_SCREEN") is { Length: > 0 } s ? s : null;
        float? tour = float.TryParse(Environment.GetEnvironmentVariable("WHIMSY_BENCH_TOUR"), CultureInfo.InvariantCulture, out var t) && t > 0 ? t : null;
        var dump = Environment.GetEnvironmentVariable("WHIMSY_BENCH_DUMP") is { Length: > 0 } d ? Path.GetFullPath(d) : null;
        if (every == 0 && screen is null && tour is null && dump is null) return null;
        if (dump is not null && every == 0) every = 60;
        if (tour is not null) screen ??= "levels";
        var probe = new BenchProbe(engine, every, screen, tour, dump) { _transition = tour is null ? null : "start" };
        if (tour is not null) services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = int.MaxValue / 2;
        engine.AddLateSystem(probe.Tick);
        probe._allocatedMark = GC.GetAllocatedBytesForCurrentThread();
        return probe;
    }

    private void Tick()
    {
        var now = _frames.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(_lastTick)) _longest = Math.Max(_longest, now - _lastTick);
        _lastTick = now;
        if (_tourSeconds is not null && !_startReported && _engine.Clock.RealtimeSinceStartup >= 2)
        {
            _startReported = true;
            Watch(null);
        }
        if (_screen is not null) Navigate();
        if (_every == 0 || _engine.Clock.FrameCount % _every != 0) return;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedMark;
        Console.Out.WriteLine($"Bench frame {_engine.Clock.FrameCount} allocated {allocated}");
        Console.Out.Flush();
        if (_dumpFolder is not null) Dump(_dumpFolder);
        _allocatedMark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void Navigate()
    {
        switch (_stage)
        {
            case 0 when _engine.Scenes.ActiveSceneIndex == 0 && _tourSeconds is null:
                _engine.Scenes.LoadSceneAsync(DesignerStart.GameScene);
                _stage = 1;
                break;
            // A tour goes on as a player does, with the home page's start control once it is up.
            case 0 when _engine.Scenes.ActiveSceneIndex == 0 && _startReported
                && _engine.FindByPath(StartScreenLayout.ButtonPath) is { ActiveInHierarchy: true } start && start.GetComponent<Whimsy.Engine.UI.Button>() is { } button:
                Watch("home to level selection");
                button.Click();
                _stage = 1;
                break;
            case 1 when _engine.Scenes.ActiveSceneIndex == DesignerStart.GameScene && Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is not null:
                _stage = 2;
                if (_screen == "gallery") _engine.FindByPath("GameScreen/CtrlRoot/Gallery")?.GetComponent<ShowHide>()?.Switch();
                Say($"Bench screen {_screen} ready");
                _tourSince = _engine.Clock.RealtimeSinceStartup;
                break;
            case 2 when _tourSeconds is not null && _engine.Clock.RealtimeSinceStartup - _tourSince >= 1 && Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is { } gsm:
                // Each level: its loading panel, then the level for the given time, then back to the list for a second.
                if (_tourLevel >= gsm.listSceneInfo.Count)
                {
                    _stage = 7;
                    return;
                }
                Watch($"open level {_tourLevel + 1}");
                gsm.ShowScene(_tourLevel);
                _tourLevel++;
                _tourSince = _engine.Clock.RealtimeSinceStartup + GameSceneManager.LoadingSeconds;
                _stage = 4;
                break;
            case 4 when _tourSeconds is { } seconds && _engine.Clock.RealtimeSinceStartup - _tourSince >= seconds && Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is { } gsm:
                Watch($"win panel level {_tourLevel}");
                gsm.LevelWin(true);
                _tourSince = _engine.Clock.RealtimeSinceStartup;
                _stage = _tourLevel == gsm.listSceneInfo.Count ? 5 : 6;
                break;
            case 5 when _engine.Clock.RealtimeSinceStartup - _tourSince >= 1 && Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is { } gsm:
                Watch("finale");
                gsm.NextLevel();
                _tourSince = _engine.Clock.RealtimeSinceStartup;
                _stage = 6;
                break;
            case 6 when _engine.Clock.RealtimeSinceStartup - _tourSince >= 1 && Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is { } gsm:
                Watch($"leave level {_tourLevel}");
                gsm.SelectLevel();
                Say($"Bench tour level {_tourLevel} left");
                _tourSince = _engine.Clock.RealtimeSinceStartup;
                _stage = 2;
                break;
            // Then the level list's own screens, a second each, as a player reaches them.
            case 7 when _engine.Clock.RealtimeSinceStartup - _tourSince >= 1:
                if (_screenStep >= Screens.Length)
                {
                    Watch(null);
                    Say("Bench tour done");
                    _stage = 3;
                    return;
                }
                var (name, path, page) = Screens[_screenStep++];
                Watch(name);
                if (page > 0) _engine.FindByPath(path)?.GetComponentsInChildren<PagedRoot>(includeInactive: true).FirstOrDefault()?.ShowPage(page);
                else _engine.FindByPath(path)?.GetComponent<Whimsy.Engine.UI.Button>()?.Click();
                _tourSince = _engine.Clock.RealtimeSinceStartup;
                break;
        }
    }

    /// <summary>The screens a tour visits after the levels: each change's name, and the control pressed (or the gallery page turned to).</summary>
    public static readonly (string Name, string Path, int Page)[] Screens =
    [
        ("level selection page 2", "GameScreen/UIRoot/SelectLevelPanel/翻页/Next", 0),
        ("level selection page 1", "GameScreen/UIRoot/SelectLevelPanel/翻页/Prev", 0),
        ("open settings", "GameScreen/CtrlRoot/Settings", 0),
        ("close settings", "GameScreen/PanelRoot/SettingsPanel/Card/Close", 0),
        ("open gallery", "GameScreen/CtrlRoot/Gallery", 0),
        ("gallery items page 2", "GameScreen/PanelRoot/Gallery/ItemsPage", 1),
        ("gallery endings", "GameScreen/PanelRoot/Gallery/Frame/EndingsTab", 0),
        ("gallery endings page 2", "GameScreen/PanelRoot/Gallery/EndingsPage", 1),
        ("close gallery", "GameScreen/PanelRoot/Gallery/Frame/Close", 0),
        ("open return panel", "GameScreen/CtrlRoot/Back", 0),
        ("level selection to home", "GameScreen/PanelRoot/ReturnPanel/Card/Return", 0),
    ];

    // Ends the change of screen being watched (printing its longest frame) and starts watching the next.
    private void Watch(string? next)
    {
        if (_tourSeconds is null) return;
        if (_transition is not null) Say(string.Create(CultureInfo.InvariantCulture, $"Bench transition {_transition} longest {_longest:0.0} ms"));
        _transition = next;
        _longest = 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private void Dump(string folder)
    {
        Directory.CreateDirectory(folder);
        var list = new DrawList();
        SceneDrawer.Draw(_engine, list);
        var camera = _engine.Camera;
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"size {camera.ScreenWidth} {camera.ScreenHeight}\n");
        foreach (var c in list.Commands)
        {
            var topLeft = camera.CanvasToScreen(new Vector2(c.Rect.XMin, c.Rect.YMax));
            var (x, y, w, h) = (topLeft.X, topLeft.Y, c.Rect.Width * camera.Scale, c.Rect.Height * camera.Scale);
            var box = string.Create(inv, $"{x} {y} {w} {h}");
            var colour = $"{c.Color.R} {c.Color.G} {c.Color.B} {c.Color.A}";
            var gray = c.Material is { IsGray: true } ? 1 : 0;
            switch (c.Kind)
            {
                case DrawCommandKind.Rect:
                    var shortSide = Math.Min(w, h);
                    var roundness = c.CornerRadius > 0f && shortSide > 0f ? Math.Min(1f, 2f * c.CornerRadius * camera.Scale / shortSide) : 0f;
                    text.Append(inv, $"rect {box} {colour} {roundness} {gray}\n");
                    break;
                case DrawCommandKind.Sprite:
                    text.Append(inv, $"sprite {box} {colour} {gray} {Picture(folder, c.Sprite!, w)}\n");
                    break;
                case DrawCommandKind.Text:
                    var lines = _engine.TextLayouts.Get(c.Text!, c.Rect.Width, c.FontSize, c.Wrap).Lines;
                    text.Append(inv, $"text {box} {c.FontSize * camera.Scale} {colour} {(int)c.Alignment} {lines.Length}");
                    foreach (var line in lines) text.Append(' ').Append(Uri.EscapeDataString(line.Text));
                    text.Append('\n');
                    break;
                case DrawCommandKind.PushClip: text.Append(inv, $"clip {box}\n"); break;
                case DrawCommandKind.PopClip: text.Append("unclip\n"); break;
                case DrawCommandKind.Blur:
                    text.Append(inv, $"blur {box} {c.BlurSettings.DownSample} {c.BlurSettings.Spread} {c.BlurSettings.Iterations}\n");
                    break;
            }
        }
        var temp = Path.Combine(folder, "list.txt.tmp");
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, Path.Combine(folder, "list.txt"), overwrite: true);
    }

    // The picture at the size the window's texture cache makes it (vector art in quarter-octave steps): "W H FILE", or "0 0 -" for none.
    private string Picture(string folder, Sprite sprite, float pixelWidth)
    {
        var vector = SpriteLibrary.IsVector(sprite);
        var step = vector ? (int)MathF.Ceiling(MathF.Log2(Math.Max(pixelWidth, 1f)) * 4f) : 0;
        if (_dumped.TryGetValue((sprite, step), out var known)) return known;
        var entry = "0 0 -";
        if (_engine.Sprites.SizeOf(sprite) is { } native)
        {
            var scale = vector ? MathF.Pow(2f, step / 4f) / native.Width : 1f;
            if (_engine.Sprites.Pixels(sprite, scale) is { } pixels)
            {
                var name = $"picture-{_dumped.Count}.rgba";
                File.WriteAllBytes(Path.Combine(folder, name), pixels.Rgba);
                entry = $"{pixels.Width} {pixels.Height} {name}";
            }
        }
        _dumped[(sprite, step)] = entry;
        return entry;
    }
}
