using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Whimsy.Desktop.Host;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Levels;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;
using Whimsy.Game.Verification;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Desktop;

/// <summary>
/// <c>whimsy-studio shots screens</c>: tours every screen of the game the way a player reaches it - home, the
/// opening, level selection, the lock panels, a level behind its loading panel, hints, the simulated
/// video, settings, the bag with the pick-up card, win and lose panels, the gallery's items and endings,
/// the return panel and the identity-check panels - in each language and at each window shape, in one
/// window resized between shapes. Each screen is kept as DIR/SHAPE/LANG-NN-SCREEN.png, with the texts on it in
/// LANG-NN-SCREEN.txt, and checked: every
/// control the pointer reaches lies inside the window and above the banner strip, and what the window
/// drew passes <see cref="OnScreenCheck"/> (every glyph inside its text's box and the window, no text over
/// text, nothing of a level outside its view). The problems are written to DIR/report.txt (empty when there are none), and each
/// shape's screens are put together on DIR/SHAPE.png to look through.
/// </summary>
public sealed class ScreenMatrix
{
    /// <summary>The window shapes people have: a 9:16 phone, a tall 9:19.5 phone, a 16:9 monitor and a narrow window.</summary>
    public static readonly IReadOnlyList<(string Name, int Width, int Height)> AllShapes =
        [("9x16", 540, 960), ("9x19.5", 480, 1040), ("16x9", 960, 540), ("360x1000", 360, 1000)];

    /// <summary>The screens of one language's tour, in order (the log-in panels come first when the game asks for a log-in).</summary>
    public static readonly IReadOnlyList<string> ScreenNames =
    [
        "home", "opening", "levels", "lock", "lock-ending", "loading", "level", "hints", "video", "settings",
        "win", "pickup", "bag", "lose", "gallery-items", "item", "gallery-endings", "ending", "return",
        "verify-input", "verify-error", "verify-success", "verify-timeout",
    ];

    // The desktop host's banner strip covers the bottom 100 units of the design area.
    private const float BannerTop = -540f;

    private readonly Shots _shots;
    private readonly GameEngine _engine;
    private readonly GameServices _services;
    private readonly ContentServices _content;
    private readonly List<string> _languages;
    private readonly List<(string Name, int Width, int Height)> _shapes;
    private readonly string _folder;
    private readonly List<string> _problems = new();
    private (string Shape, string Lang) _at;
    private int _number;
    private string _screen = "start";
    private bool _toured;

    internal ScreenMatrix(Shots shots, GameEngine engine, GameServices services, ContentServices content, List<string> languages,
        List<(string Name, int Width, int Height)> shapes, string folder)
    {
        _shots = shots;
        _engine = engine;
        _services = services;
        _content = content;
        _languages = languages;
        _shapes = shapes;
        _folder = folder;
    }

    /// <summary>"all" or a comma-separated list of 9:16, 9:19.5, 16:9, 360x1000 (or the shapes' own names).</summary>
    public static List<(string Name, int Width, int Height)> ParseShapes(string shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        if (shapes == "all") return [.. AllShapes];
        var list = new List<(string, int, int)>();
        foreach (var name in shapes.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var key = name.Replace(':', 'x');
            var shape = AllShapes.FirstOrDefault(s => s.Name == key);
            if (shape.Name is null) throw new ArgumentException($"Unknown window shape \"{name}\"; choose all or some of: 9:16, 9:19.5, 16:9, 360x1000.");
            list.Add(shape);
        }
        if (list.Count == 0) throw new ArgumentException("--shapes needs at least one window shape.");
        return list;
    }

    private GameSceneManager Gsm => Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() ?? throw new InvalidOperationException("The game scene is not up.");

    private GameData Data => _services.Get<PlayerManager>().gameData;

    /// <summary>Frames to wait between the tour's moves.</summary>
    public IEnumerable<int> Script()
    {
        Directory.CreateDirectory(_folder);
        foreach (var shape in _shapes)
        {
            RL.SetWindowSize(shape.Width, shape.Height);
            // the window manager (if any) and the frame's render target follow within a few frames
            for (var i = 0; i < 30 && (RL.GetScreenWidth(), RL.GetScreenHeight()) != (shape.Width, shape.Height); i++) yield return 1;
            if ((RL.GetScreenWidth(), RL.GetScreenHeight()) != (shape.Width, shape.Height))
                _problems.Add($"{shape.Name}: the window is {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, not {shape.Width}x{shape.Height}");
            foreach (var lang in _languages)
            {
                _at = (shape.Name, lang);
                _number = 0;
                Directory.CreateDirectory(Path.Combine(_folder, shape.Name));
                _engine.Log.Log($"Screens: {lang} at {shape.Name}");
                foreach (var wait in Tour(lang)) yield return wait;
            }
        }
        foreach (var shape in _shapes) WriteSheet(shape.Name);
        var report = Path.Combine(_folder, "report.txt");
        File.WriteAllLines(report, _problems);
        Console.WriteLine(_problems.Count == 0
            ? $"Screens of {_languages.Count} language(s) at {_shapes.Count} window shape(s) in {_folder}: no problems."
            : $"Screens in {_folder}: {_problems.Count} problem(s), listed in {report}:\n  " + string.Join("\n  ", _problems));
        _engine.RequestQuit();
    }

    private IEnumerable<int> Tour(string lang)
    {
        // home, with the language chosen as a player does (and the log-in the first time)
        // the first tour meets the start scene the program opened; later ones open it again
        if (_toured) _engine.Scenes.LoadSceneAsync(0);
        _toured = true;
        foreach (var w in Until(() => _engine.Scenes.ActiveSceneIndex == 0 && Find("StartScreen") is not null)) yield return w;
        Shots.SwitchLanguage(_engine, _services, lang);
        yield return Shots.Frames(0.5f);
        if (Find("LoginPanel") is { ActiveInHierarchy: true })
        {
            yield return Shots.Frames(0.5f);
            foreach (var w in Shoot("login")) yield return w;
            foreach (var w in Click(StartScreenLayout.LoginButtonPath)) yield return w;
            yield return Shots.Frames(0.5f);
        }
        if (Find(DesktopHost.LoginPanelName) is not null)
        {
            foreach (var w in Shoot("host-login")) yield return w;
            foreach (var w in Click(DesktopHost.LoginPanelName + "/Card/Confirm")) yield return w;
        }
        foreach (var w in Until(() => Find("StartScreen/HomePage") is { ActiveInHierarchy: true } && Find("LoginPanel") is not { ActiveInHierarchy: true })) yield return w;
        yield return Shots.Frames(1.2f);
        foreach (var w in Shoot("home")) yield return w;

        // the opening, shown again for each language
        Data.bPlayStartMovie = true;
        foreach (var w in Click("StartScreen/HomePage/StartButton")) yield return w;
        foreach (var w in Until(() => _engine.Scenes.ActiveSceneIndex == 1)) yield return w;
        yield return Shots.Frames(1.5f);
        foreach (var w in Shoot("opening")) yield return w;
        foreach (var w in Until(() => _engine.Scenes.ActiveSceneIndex == DesignerStart.GameScene && Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is not null, seconds: 60)) yield return w;
        yield return Shots.Frames(0.8f);
        foreach (var w in Shoot("levels")) yield return w;

        // the lock panels: a level not open yet, and the ending level
        var levels = Gsm.listSceneInfo.Count;
        var locked = Math.Min(levels - 2, Math.Max(Data.unlockMaxLevelIndex + 1, 9));
        var kept = Data.unlockMaxLevelIndex;
        Gsm.ShowScene(locked);
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("lock")) yield return w;
        Gsm.LockInfoPanel?.SetActive(false);
        Gsm.ShowScene(levels - 1);
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("lock-ending")) yield return w;
        Gsm.LockInfoPanel?.SetActive(false);
        Data.unlockMaxLevelIndex = kept;

        // level 1 behind its loading panel, then its hints, the video that pays for one, and settings
        _services.Get<SaveHandler>().DeleteAllTempDataTable();
        Gsm.ShowScene(0);
        yield return Shots.Frames(1.2f);
        foreach (var w in Shoot("loading")) yield return w;
        yield return Shots.Frames(GameSceneManager.LoadingSeconds - 1.2f + 0.6f);
        foreach (var w in Shoot("level")) yield return w;
        foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/TopBar/Hint")) yield return w;
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("hints")) yield return w;
        foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/TipsPanel/提示1")) yield return w;
        yield return Shots.Frames(1.2f);
        foreach (var w in Shoot("video")) yield return w;
        foreach (var w in Click(DesktopHost.VideoPanelName + "/Close")) yield return w;
        foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/TipsPanel/Card/Close")) yield return w;
        foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/TopBar/Settings")) yield return w;
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("settings")) yield return w;
        foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/SettingsPanel/Card/Close")) yield return w;

        // the win panel at the end of level 1; level 2's pick-up card, its bag, and its lose panel
        foreach (var w in Walk(1, "1-1")) yield return w;
        yield return Shots.Frames(1.5f);
        foreach (var w in Shoot("win")) yield return w;
        Gsm.SelectLevel();
        yield return 2;
        Data.unlockMaxLevelIndex = Math.Max(Data.unlockMaxLevelIndex, 1);
        _services.Get<SaveHandler>().DeleteAllTempDataTable();
        Gsm.ShowScene(1);
        yield return Shots.Frames(GameSceneManager.LoadingSeconds + 0.6f);
        foreach (var w in Walk(2, "2-2", opened: true)) yield return w;
        yield return Shots.Frames(1.5f);
        foreach (var w in Shoot("lose")) yield return w;
        Gsm.SelectLevel();
        yield return 2;

        // the gallery: items and one item's card, endings and one ending's card
        foreach (var w in Click("GameScreen/CtrlRoot/Gallery")) yield return w;
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("gallery-items")) yield return w;
        foreach (var w in ClickFirstCell("GameScreen/PanelRoot/Gallery/ItemsPage")) yield return w;
        yield return Shots.Frames(0.4f);
        foreach (var w in Shoot("item")) yield return w;
        foreach (var w in Click("GameScreen/PanelRoot/Gallery/ItemsPage/ItemInfoPanel")) yield return w;
        foreach (var w in Click("GameScreen/PanelRoot/Gallery/Frame/EndingsTab")) yield return w;
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("gallery-endings")) yield return w;
        foreach (var w in ClickFirstCell("GameScreen/PanelRoot/Gallery/EndingsPage")) yield return w;
        yield return Shots.Frames(0.4f);
        foreach (var w in Shoot("ending")) yield return w;
        foreach (var w in Click("GameScreen/PanelRoot/Gallery/EndingsPage/EndingInfoPanel")) yield return w;
        foreach (var w in Click("GameScreen/PanelRoot/Gallery/Frame/Close")) yield return w;

        // the return panel from the level list's back control
        foreach (var w in Click("GameScreen/CtrlRoot/Back")) yield return w;
        yield return Shots.Frames(0.5f);
        foreach (var w in Shoot("return")) yield return w;
        foreach (var w in Click("GameScreen/PanelRoot/ReturnPanel/Card/Close")) yield return w;

        // the identity check's four panels, over the level list
        var panel = _engine.Instantiate(_content.Templates.Load("templates/verification/verified.yaml"));
        yield return 2;
        var check = panel.GetComponent<VerifiegMgr>();
        foreach (var (name, part) in new[] { ("verify-input", check?.Verified_Input), ("verify-error", check?.Verified_Error), ("verify-success", check?.Verified_Success), ("verify-timeout", check?.Verified_TimeOut) })
        {
            check?.ShowVerifiegUI(part);
            yield return Shots.Frames(0.3f);
            foreach (var w in Shoot(name)) yield return w;
        }
        _engine.Destroy(panel);
        yield return 2;
    }

    // Plays the walkthrough of LEVEL to ENDING (opening the level first unless it is open); on level 2 the
    // pick-up card and the bag are shot as the player meets them.
    private IEnumerable<int> Walk(int level, string ending, bool opened = false)
    {
        if (!opened)
        {
            Data.unlockMaxLevelIndex = Math.Max(Data.unlockMaxLevelIndex, level - 1);
            _services.Get<SaveHandler>().DeleteAllTempDataTable();
            Gsm.ShowScene(level - 1);
            yield return Shots.Frames(GameSceneManager.LoadingSeconds + 0.6f);
        }
        var file = $"levels/{level.ToString("00", CultureInfo.InvariantCulture)}/walkthroughs/{ending}.yaml";
        var walkthrough = _content.Assets.Load<Walkthrough>(file);
        var root = Gsm.SceneRoot?.Children.FirstOrDefault();
        if (root is null)
        {
            _problems.Add($"{Where}: level {level} did not open");
            yield break;
        }
        foreach (var step in walkthrough.steps)
        {
            // the card that shows what was picked up, and the bag with it in, as the player sees them
            if (step.click == "GetItemPanel")
            {
                yield return Shots.Frames(0.6f);
                foreach (var w in Shoot("pickup")) yield return w;
            }
            var one = new Walkthrough { level = walkthrough.level, ending = walkthrough.ending, win = walkthrough.win, steps = [step] };
            foreach (var w in Shots.Play(_engine, root, one)) yield return w;
            if (step.click == "GetItemPanel")
            {
                yield return Shots.Frames(0.6f);
                foreach (var w in Shoot("bag")) yield return w;
            }
        }
    }

    private string Where => $"{_at.Shape} {_at.Lang} {_screen}";

    private SceneObject? Find(string path) => _engine.FindByPath(path) ?? _engine.FindObject(path);

    private IEnumerable<int> Until(Func<bool> condition, float seconds = 20f)
    {
        for (var i = 0; i < Shots.Frames(seconds) && !condition(); i++) yield return 1;
        if (!condition()) _problems.Add($"{Where}: the tour waited {seconds} s for a screen that did not come");
    }

    private IEnumerable<int> Click(string path) => ClickOn(_engine, Find(path), () => _problems.Add($"{Where}: {path} is not on screen to click"));

    /// <summary>
    /// A click where a player clicks: the pointer pressed and released at the control's centre, a frame
    /// apart; a control that is not on screen is reported through <paramref name="missing"/> instead.
    /// </summary>
    internal static IEnumerable<int> ClickOn(GameEngine engine, SceneObject? target, Action missing)
    {
        if (target is not { ActiveInHierarchy: true })
        {
            missing();
            yield break;
        }
        var at = target.Rect.Center;
        engine.Pointer.Press(at);
        yield return 1;
        engine.Pointer.Release(at);
        yield return 2;
    }

    private IEnumerable<int> ClickFirstCell(string page)
    {
        var cell = Find(page)?.GetDescendants().FirstOrDefault(o => o.GetComponent<Button>() is { Interactable: true } && o.Name.StartsWith("Grid", StringComparison.Ordinal));
        if (cell is null)
        {
            _problems.Add($"{Where}: {page} has no open cell to click");
            return [];
        }
        return Click(cell.Path);
    }

    // The next frame drawn is kept as this screen's picture and checked.
    private IEnumerable<int> Shoot(string screen)
    {
        var file = Path.Combine(_folder, _at.Shape, $"{_at.Lang}-{_number:00}-{screen}.png");
        _screen = screen;
        var where = Where;
        _number++;
        var controls = CheckControls(_engine, where);
        // beside the picture, the texts on screen, one per line, as F12 keeps them (never what is typed into a field)
        var texts = _engine.Roots.Where(r => r.ActiveInHierarchy).SelectMany(r => r.GetDescendants().Prepend(r))
            .Where(o => !InField(o)).Select(o => o.GetComponent<Text>()).Where(t => t is { Content.Length: > 0 } && t.Color.A > 0).Select(t => t!.Content.Replace("\n", " ", StringComparison.Ordinal)).ToList();
        _shots.Capture((w, h, rgba) =>
        {
            Write(file, w, h, rgba);
            File.WriteAllLines(Path.ChangeExtension(file, ".txt"), texts);
            _problems.AddRange(controls);
            _problems.AddRange(OnScreenCheck.Check(_shots.Drawn, _engine.Sprites, where));
        });
        yield return 1;
    }

    // DIR/SHAPE.png: the shape's screens on one picture, a row per language, to look through at a glance.
    private void WriteSheet(string shape)
    {
        const int cell = 240, gap = 6, caption = 18;
        var rows = _languages.Select(l => Directory.GetFiles(Path.Combine(_folder, shape), l + "-*.png").Order(StringComparer.Ordinal).ToList()).ToList();
        var columns = Math.Max(1, rows.Max(r => r.Count));
        using var surface = SKSurface.Create(new SKImageInfo(gap + columns * (cell + gap), gap + rows.Count * (cell + caption + gap)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x3B, 0x3A, 0x6B));
        using var font = new SKFont(SKTypeface.Default, 13);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (var row = 0; row < rows.Count; row++)
            for (var col = 0; col < rows[row].Count; col++)
            {
                using var picture = SKBitmap.Decode(rows[row][col]);
                if (picture is null) continue;
                var scale = MathF.Min((float)cell / picture.Width, (float)cell / picture.Height);
                var (x, y) = (gap + col * (cell + gap), gap + row * (cell + caption + gap));
                var rect = SKRect.Create(x + (cell - picture.Width * scale) / 2, y + (cell - picture.Height * scale) / 2, picture.Width * scale, picture.Height * scale);
                using var image = SKImage.FromBitmap(picture);
                canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                canvas.DrawText(Path.GetFileNameWithoutExtension(rows[row][col]), x, y + cell + caption - 4, SKTextAlign.Left, font, ink);
            }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        using var stream = File.Create(Path.Combine(_folder, shape + ".png"));
        png.SaveTo(stream);
    }

    private static void Write(string file, int width, int height, byte[] rgba)
    {
        using var image = SKImage.FromPixelCopy(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
        using var png = image.Encode(SKEncodedImageFormat.Png, 90);
        using var stream = File.Create(file);
        png.SaveTo(stream);
    }

    private static bool Clickable(SceneObject o)
        => o.ActiveInHierarchy && (o.GetComponent<Button>() is { Interactable: true } || o.GetComponent<InputField>() is not null
            || o.GetComponent<Dropdown>() is not null
            || o.GetComponent<NodeController>() is { } node && (node.NodeHasClickEvent || node.IsNodeDownEvent));

    private static bool IsHost(SceneObject o) => o.Path.StartsWith(DesktopHost.BannerName, StringComparison.Ordinal);

    /// <summary>
    /// What a player would meet on this screen: a control the pointer reaches but that lies (partly)
    /// outside the window or under the banner strip. (Texts are checked by what the window drew: <see cref="OnScreenCheck"/>.)
    /// </summary>
    internal static List<string> CheckControls(GameEngine engine, string where)
    {
        var problems = new List<string>();
        var camera = engine.Camera;
        var (w, h) = (camera.ScreenWidth, camera.ScreenHeight);
        bool InWindow(Rect r)
        {
            var a = camera.CanvasToScreen(new Vector2(r.XMin, r.YMax));
            var b = camera.CanvasToScreen(new Vector2(r.XMax, r.YMin));
            return a.X >= -0.5f && a.Y >= -0.5f && b.X <= w + 0.5f && b.Y <= h + 0.5f;
        }
        var all = engine.Roots.Where(r => r.ActiveInHierarchy).SelectMany(r => r.GetDescendants().Prepend(r)).ToList();
        foreach (var c in all.Where(Clickable).Where(c => !IsHost(c)))
        {
            // covered by a panel on top: not a control of this screen
            var hit = engine.HitTest(c.Rect.Center);
            var banner = engine.FindObject(DesktopHost.BannerName);
            var reached = false;
            for (var o = hit; o is not null; o = o.Parent) reached |= o == c || o == banner;
            if (!reached) continue;
            // a panel closed by a tap anywhere covers the whole window on purpose
            if (c.Rect.Width >= CanvasCamera.DesignWidth && c.Rect.Height >= CanvasCamera.DesignHeight) continue;
            var level = Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>() is { SceneRoot: { } scene } && IsUnder(c, scene);
            // a level's large areas (a pond, a wall) may reach past the edges while most of them shows
            if (level && c.Rect.Height > 200) continue;
            if (!InWindow(c.Rect)) problems.Add($"{where}: {c.Path} lies (partly) outside the {w}x{h} window");
            if (c.Rect.YMin < BannerTop - 0.5f) problems.Add($"{where}: {c.Path} reaches down to {c.Rect.YMin:0}, under the banner strip (from {BannerTop:0})");
        }
        return problems;
    }

    private static bool InField(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<InputField>() is not null) return true;
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
