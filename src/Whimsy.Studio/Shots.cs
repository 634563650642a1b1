using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using SkiaSharp;
using Whimsy.Engine;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Levels;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop;

/// <summary>
/// <c>whimsy-studio shots LEVEL|all --lang zh|en|ja|all [--out FILE.png]</c>: plays the levels in the real
/// window, faster than real time, and puts the first frame of each level (after its loading panel)
/// and the last frame of each of its walkthroughs, in each language, on one contact sheet: one row
/// per level, one column per language and ending.
/// </summary>
public sealed class Shots
{
    /// <summary>The window size each shot is taken at.</summary>
    public const int WindowWidth = 360, WindowHeight = 640;

    /// <summary>A shot's size on the sheet, the caption under it, the level numbers' column and the gap around cells.</summary>
    public const int CellWidth = 180, CellHeight = 320, Caption = 22, RowLabel = 48, Gap = 8;

    /// <summary>Game seconds each window frame advances.</summary>
    public const float FrameTime = 1f / 20f;

    private readonly List<int> _levels;
    private readonly List<string> _languages;
    private readonly string _contentRoot;
    private readonly Dictionary<(int Level, string Lang, int Column), (string Caption, int W, int H, byte[] Rgba)> _shots = new();
    private (int Level, string Lang, int Column, string Caption)? _pending;
    private Action<int, int, byte[]>? _capture;

    private Shots(List<int> levels, List<string> languages, string output, string contentRoot)
    {
        _levels = levels;
        _languages = languages;
        Output = output;
        _contentRoot = contentRoot;
    }

    /// <summary>Where the sheet is written.</summary>
    public string Output { get; }

    /// <summary>The usage lines.</summary>
    public const string Usage = """
        whimsy-studio shots LEVEL|all --lang zh|en|ja|all [--out FILE.png] [--content-dir DIR]   a contact sheet of levels and walkthrough endings
        whimsy-studio shots screens --lang zh|en|ja|all [--shapes all|9:16,9:19.5,16:9,360x1000] [--out DIR]   every screen in every language and window shape, checked
        whimsy-studio shots proof --lang zh|en|ja|all [--shapes ...] [--levels all|3,8,26] [--approved DIR] [--out DIR]   every level, hint, dialogue line and ending, checked on screen and against the approved pictures
        whimsy-studio approve DIR APPROVED   takes the pictures a proof run kept in DIR as the approved ones
        """;

    /// <summary>The first argument that asks for every screen instead of levels.</summary>
    public const string Screens = "screens";

    /// <summary>The first argument that asks for the on-screen proof of every level's texts and endings.</summary>
    public const string Proof = "proof";

    /// <summary>What a shots run was asked for: levels (a number, all, screens or proof), languages, output, window shapes, and for a proof the levels toured and the approved pictures' folder.</summary>
    public sealed record Plan(string Levels, string Lang, string Out, string Shapes, string Only = "all", string? Approved = null);

    /// <summary>Reads the shots arguments; the rest (such as --content-dir) go to the game's own settings.</summary>
    public static (Plan Plan, string[] Others) Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0 || args[0].StartsWith('-')) throw new ArgumentException("whimsy-studio shots needs a level number, all, screens or proof.");
        var (levels, lang, output, shapes, rest) = (args[0], "all", args[0] is Screens or Proof ? args[0] : "shots.png", "all", new List<string>());
        var (only, approved) = ("all", (string?)null);
        for (var i = 1; i < args.Length; i++)
        {
            var take = (string name) => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            switch (args[i])
            {
                case "--lang": lang = take("--lang"); break;
                case "--out": output = take("--out"); break;
                case "--shapes": shapes = take("--shapes"); break;
                case "--levels" when levels == Proof: only = take("--levels"); break;
                case "--approved" when levels == Proof: approved = Path.GetFullPath(take("--approved")); break;
                default: rest.Add(args[i]); break;
            }
        }
        if (levels != "all" && levels != Screens && levels != Proof && !(int.TryParse(levels, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1))
            throw new ArgumentException($"\"{levels}\" is not a level number, all, screens or proof.");
        if (lang != "all" && !DesignerStart.Languages.ContainsKey(lang))
            throw new ArgumentException($"Unknown language \"{lang}\"; choose one of: zh, en, ja, all.");
        ScreenMatrix.ParseShapes(shapes);
        ContentProof.ParseLevels(only);
        // resolved now: the game later works in its data folder
        return (new Plan(levels, lang, Path.GetFullPath(output), shapes, only, approved), [.. rest]);
    }

    /// <summary>Starts the shots on the engine once the start scene is up; returns the frame callback the window calls.</summary>
    public static Shots Attach(GameEngine engine, GameServices services, Whimsy.Engine.Content.ContentServices content, Plan plan, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(plan);
        var (levels, lang, output, shapes) = (plan.Levels, plan.Lang, plan.Out, plan.Shapes);
        var numbers = levels is Screens or Proof ? [] : levels == "all"
            ? Directory.EnumerateFiles(Path.Combine(contentRoot, "levels"), "*.yaml")
                .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
                .Where(n => n > 0).Order().ToList()
            : [int.Parse(levels, CultureInfo.InvariantCulture)];
        var languages = lang == "all" ? [.. DesignerStart.Languages.Keys] : new List<string> { lang };
        var shots = new Shots(numbers, languages, Path.GetFullPath(output), contentRoot);
        var script = (levels switch
        {
            Screens => new ScreenMatrix(shots, engine, services, content, languages, ScreenMatrix.ParseShapes(shapes), Path.GetFullPath(output)).Script(),
            Proof => new ContentProof(shots, engine, services, languages, ScreenMatrix.ParseShapes(shapes), ContentProof.ParseLevels(plan.Only), Path.GetFullPath(output), plan.Approved).Script(),
            _ => shots.Script(engine, services, content),
        }).GetEnumerator();
        var wait = 0;
        engine.AddLateSystem(() =>
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameTime));
            if (wait-- > 0) return;
            if (script.MoveNext()) wait = script.Current - 1;
        });
        return shots;
    }

    /// <summary>
    /// The wall clock the game runs on while shots are taken: it moves with the game, one frame's time a
    /// frame, so what waits on the wall clock (an action's delay, the video's countdown) keeps pace with
    /// the game however fast the frames go.
    /// </summary>
    public static FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow) { AutoAdvanceAmount = TimeSpan.Zero };

    /// <summary>What the window drew in its last frame, glyph by glyph, for the checks of what is on screen.</summary>
    public DrawnFrame Drawn { get; } = new();

    /// <summary>Whether the window needs to draw this frame: only frames that are kept are drawn.</summary>
    public bool ShouldDraw() => _pending is not null || _capture is not null;

    /// <summary>Asks for the next drawn frame's pixels (width, height, RGBA rows top first).</summary>
    internal void Capture(Action<int, int, byte[]> take) => _capture = take;

    /// <summary>Takes the frame asked for, if any; the window calls this after every frame.</summary>
    public void AfterFrame(Func<(int Width, int Height, byte[] Rgba)> grab)
    {
        ArgumentNullException.ThrowIfNull(grab);
        if (_capture is { } take)
        {
            _capture = null;
            var (width, height, pixels) = grab();
            take(width, height, pixels);
        }
        if (_pending is not { } at) return;
        var (w, h, rgba) = grab();
        _shots[(at.Level, at.Lang, at.Column)] = (at.Caption, w, h, rgba);
        _pending = null;
    }

    // Frames to wait between the script's moves.
    private IEnumerable<int> Script(GameEngine engine, GameServices services, Whimsy.Engine.Content.ContentServices content)
    {
        // The game scene is asked for as soon as the start scene is up, before the start scene asks for it itself (as --level does).
        while (engine.Scenes.ActiveSceneIndex != 0) yield return 1;
        engine.Scenes.LoadSceneAsync(DesignerStart.GameScene);
        while (engine.Scenes.ActiveSceneIndex != DesignerStart.GameScene || Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>() is null) yield return 1;
        yield return 2;
        foreach (var level in _levels)
        {
            var folder = Path.Combine(_contentRoot, "levels", level.ToString("00", CultureInfo.InvariantCulture), "walkthroughs");
            var walkthroughs = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal).ToList() : [];
            foreach (var lang in _languages)
            {
                engine.Log.Log($"Shots: level {level} in {lang}");
                foreach (var wait in Open(engine, services, level, lang)) yield return wait;
                _pending = (level, lang, 0, $"{level} {lang}");
                yield return 1;
                foreach (var (file, column) in walkthroughs.Select((f, i) => (f, i + 1)))
                {
                    var walkthrough = content.Assets.Load<Walkthrough>(Path.GetRelativePath(_contentRoot, file).Replace('\\', '/'));
                    foreach (var wait in Open(engine, services, level, lang)) yield return wait;
                    var root = Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>()?.SceneRoot?.Children.FirstOrDefault();
                    if (root is not null)
                        foreach (var wait in Play(engine, root, walkthrough)) yield return wait;
                    yield return Frames(1.5f);
                    _pending = (level, lang, column, $"{walkthrough.ending} {lang}");
                    yield return 1;
                }
            }
        }
        Write();
        engine.RequestQuit();
    }

    /// <summary>Switches the game to <paramref name="lang"/> as the settings panel does, so every text on screen follows.</summary>
    internal static void SwitchLanguage(GameEngine engine, GameServices services, string lang)
    {
        var language = DesignerStart.Languages[lang];
        if (MultiLanguageDataMgr.For(engine) is { } texts) texts.ChangeLanguage(language);
        else
        {
            services.Get<PlayerManager>().gameData.curLanguage = language;
            services.Get<GameLanguageManager>().CurrentLanguage = language;
        }
    }

    // The level in the language, its saved state cleared, after its loading panel (which also hides the last ending's panels).
    private static IEnumerable<int> Open(GameEngine engine, GameServices services, int level, string lang)
    {
        SwitchLanguage(engine, services, lang);
        services.Get<SaveHandler>().DeleteAllTempDataTable();
        var gsm = Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>()!;
        var data = services.Get<PlayerManager>().gameData;
        data.unlockMaxLevelIndex = Math.Max(data.unlockMaxLevelIndex, level - 1);
        if (level > gsm.listSceneInfo.Count) yield break;
        gsm.ShowScene(level - 1);
        yield return Frames(GameSceneManager.LoadingSeconds + 0.4f);
    }

    // The walkthrough's steps as the pointer makes them; a step whose object is missing ends the play (the sheet shows where it stopped).
    internal static IEnumerable<int> Play(GameEngine engine, SceneObject level, Walkthrough walkthrough)
    {
        foreach (var step in walkthrough.steps)
        {
            var path = step.click ?? step.press ?? step.drag;
            if (path is not null)
            {
                if (Find(engine, level, path) is not { } target) yield break;
                var at = target.Rect.Center;
                engine.Pointer.Press(at);
                if (step.press is not null) yield return Frames(step.hold);
                else if (step.drag is not null)
                {
                    if (step.onto is null || Find(engine, level, step.onto) is not { } onto) yield break;
                    yield return 1;
                    for (var i = 1; i <= 5; i++)
                    {
                        engine.Pointer.Move(Vector2.Lerp(at, onto.Rect.Center, i / 5f));
                        yield return 1;
                    }
                    at = onto.Rect.Center;
                }
                engine.Pointer.Release(at);
                yield return 2;
            }
            if (step.wait > 0) yield return Frames(step.wait);
        }
    }

    // A path from inside the level, or from the game's screens when it starts with '/'.
    private static SceneObject? Find(GameEngine engine, SceneObject level, string path)
        => path.StartsWith('/') ? engine.FindByPath(path[1..]) : level.Find(path);

    internal static int Frames(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>The sheet's columns: per language, the level's first frame and then each ending walked through.</summary>
    private List<(string Lang, int Column)> Columns()
    {
        var perLanguage = _shots.Keys.Count == 0 ? 1 : _shots.Keys.Max(k => k.Column) + 1;
        return _languages.SelectMany(lang => Enumerable.Range(0, perLanguage).Select(c => (lang, c))).ToList();
    }

    /// <summary>The sheet's size for <paramref name="rows"/> levels and <paramref name="columns"/> shots a row.</summary>
    public static (int Width, int Height) SheetSize(int rows, int columns)
        => (RowLabel + columns * (CellWidth + Gap) + Gap, rows * (CellHeight + Caption + Gap) + Gap);

    private void Write()
    {
        var columns = Columns();
        var (width, height) = SheetSize(_levels.Count, Math.Max(1, columns.Count));
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x3B, 0x3A, 0x6B));
        using var typeface = SKTypeface.FromFile(Path.Combine(_contentRoot, Whimsy.Engine.Drawing.TextMetrics.FontPath)) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 16);
        using var big = new SKFont(typeface, 26);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var missing = new SKPaint { Color = new SKColor(0x55, 0x54, 0x85) };
        for (var row = 0; row < _levels.Count; row++)
        {
            var y = Gap + row * (CellHeight + Caption + Gap);
            canvas.DrawText(_levels[row].ToString(CultureInfo.InvariantCulture), Gap, y + CellHeight / 2f, SKTextAlign.Left, big, ink);
            for (var col = 0; col < columns.Count; col++)
            {
                var x = RowLabel + col * (CellWidth + Gap);
                var (lang, column) = columns[col];
                var rect = SKRect.Create(x, y, CellWidth, CellHeight);
                if (_shots.TryGetValue((_levels[row], lang, column), out var shot))
                {
                    using var image = SKImage.FromPixelCopy(new SKImageInfo(shot.W, shot.H, SKColorType.Rgba8888, SKAlphaType.Unpremul), shot.Rgba);
                    canvas.DrawImage(image, rect, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    canvas.DrawText(shot.Caption, x + 2, y + CellHeight + Caption - 6, SKTextAlign.Left, font, ink);
                }
                else canvas.DrawRect(rect, missing);
            }
        }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(Output)!);
        using var file = File.Create(Output);
        png.SaveTo(file);
        Console.WriteLine($"Contact sheet of {_levels.Count} level(s), {columns.Count} column(s): {Output}");
    }
}
