using System.Globalization;
using Whimsy.Engine;
using Whimsy.Engine.Scene;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Screens;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Desktop;

/// <summary>
/// <c>whimsy-studio shots proof</c>: shows every level's first frame, its hints all bought, each line of its
/// dialogues and the win or lose panel of each of its endings, then each ending's card in the gallery,
/// in each language and window shape, reaching them by setting the game's state rather than playing.
/// Each frame is checked by what the window drew (<see cref="OnScreenCheck"/>: glyphs inside their
/// boxes and the window, no text over text, nothing of the level outside its view) and for the controls
/// the pointer reaches (inside the window, above the banner), and its thumbnail is compared with the
/// approved one (<see cref="Approvals"/>). Written to DIR/SHAPE/: report.txt (the problems, empty when
/// there are none), LANG/NAME.png (the thumbnails, to approve), LANG/NAME.full.png and
/// LANG/NAME.diff.png for a frame with a problem or a changed picture, and LANG.png, a sheet of them all.
/// </summary>
public sealed class ContentProof
{
    private readonly Shots _shots;
    private readonly GameEngine _engine;
    private readonly GameServices _services;
    private readonly List<string> _languages;
    private readonly List<(string Name, int Width, int Height)> _shapes;
    private readonly List<int>? _levels;
    private readonly string _folder;
    private readonly string? _approved;
    private readonly List<string> _problems = new();
    private (string Shape, string Lang) _at;
    private string _screen = "start";
    private int _shot;

    internal ContentProof(Shots shots, GameEngine engine, GameServices services, List<string> languages,
        List<(string Name, int Width, int Height)> shapes, List<int>? levels, string folder, string? approved)
    {
        _shots = shots;
        _engine = engine;
        _services = services;
        _languages = languages;
        _shapes = shapes;
        _levels = levels;
        _folder = folder;
        _approved = approved;
    }

    /// <summary>"all" (null: every level) or a comma-separated list of level numbers.</summary>
    public static List<int>? ParseLevels(string levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels == "all") return null;
        var list = new List<int>();
        foreach (var part in levels.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            list.Add(int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : throw new ArgumentException($"\"{part}\" is not a level number."));
        return list.Count > 0 ? list : throw new ArgumentException("--levels needs all or at least one level number.");
    }

    private GameSceneManager Gsm => Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() ?? throw new InvalidOperationException("The game scene is not up.");

    private GameData Data => _services.Get<PlayerManager>().gameData;

    private string Where => $"{_at.Shape} {_at.Lang} {_screen}";

    /// <summary>Frames to wait between the tour's moves.</summary>
    public IEnumerable<int> Script()
    {
        while (_engine.Scenes.ActiveSceneIndex != 0) yield return 1;
        _engine.Scenes.LoadSceneAsync(DesignerStart.GameScene);
        while (_engine.Scenes.ActiveSceneIndex != DesignerStart.GameScene || Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>() is null) yield return 1;
        yield return 2;
        foreach (var shape in _shapes)
        {
            RL.SetWindowSize(shape.Width, shape.Height);
            for (var i = 0; i < 30 && (RL.GetScreenWidth(), RL.GetScreenHeight()) != (shape.Width, shape.Height); i++) yield return 1;
            var problems = _problems.Count;
            if ((RL.GetScreenWidth(), RL.GetScreenHeight()) != (shape.Width, shape.Height))
                _problems.Add($"{shape.Name}: the window is {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, not {shape.Width}x{shape.Height}");
            foreach (var lang in _languages)
            {
                _at = (shape.Name, lang);
                Directory.CreateDirectory(Path.Combine(_folder, shape.Name, lang));
                _engine.Log.Log($"Proof: {lang} at {shape.Name}");
                foreach (var wait in Tour(lang)) yield return wait;
                Approvals.WriteSheet(Path.Combine(_folder, shape.Name, lang));
            }
            File.WriteAllLines(Path.Combine(_folder, shape.Name, "report.txt"), _problems.Skip(problems));
        }
        Console.WriteLine(_problems.Count == 0
            ? $"Proof of {_languages.Count} language(s) at {_shapes.Count} window shape(s), {_shot} frames, in {_folder}: no problems."
            : $"Proof in {_folder}, {_shot} frames: {_problems.Count} problem(s):\n  " + string.Join("\n  ", _problems));
        _engine.RequestQuit();
    }

    private IEnumerable<int> Tour(string lang)
    {
        Shots.SwitchLanguage(_engine, _services, lang);
        var count = Gsm.listSceneInfo.Count;
        var endings = new List<string>();
        foreach (var level in _levels ?? [.. Enumerable.Range(1, count)])
        {
            if (level > count) continue;
            foreach (var w in Open(level)) yield return w;
            if (Gsm.SceneRoot?.Children.FirstOrDefault() is not { } root)
            {
                _problems.Add($"{Where}: level {level} did not open");
                continue;
            }
            var name = level.ToString("00", CultureInfo.InvariantCulture);
            foreach (var w in Shoot($"{name}-level")) yield return w;

            // every hint bought
            for (var k = 1; k <= 3; k++)
                if (!Data.listUnlockedTips.Contains($"{level}-{k}")) Data.listUnlockedTips.Add($"{level}-{k}");
            foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/TopBar/Hint")) yield return w;
            yield return Shots.Frames(0.5f);
            foreach (var w in Shoot($"{name}-hints")) yield return w;
            foreach (var w in Click("GameScreen/UIRoot/GameUIPanel/TipsPanel/Card/Close")) yield return w;
            yield return Shots.Frames(0.3f);

            // every line of every dialogue, as the talk panel shows them one click after another
            var talks = root.GetDescendants(includeInactive: true).SelectMany(o => o.GetComponents<ShowTalkAction>()).Select(a => a.talk).OfType<TalkInfo>().Distinct().ToList();
            foreach (var (talk, t) in talks.Select((t, i) => (t, i + 1)))
            {
                if (_engine.FindByPath("GameScreen/TalkPanel") is not { } panel || panel.GetComponent<TalkPanel>() is not { } talkPanel)
                {
                    _problems.Add($"{Where}: level {level} has a dialogue but the game has no talk panel");
                    break;
                }
                _ = talkPanel.ShowTalk(talk, null);
                for (var line = 1; line <= talk.Lines.Count; line++)
                {
                    yield return Shots.Frames(0.3f);
                    foreach (var w in Shoot($"{name}-talk{t}-{line}")) yield return w;
                    foreach (var w in Click(panel.Path)) yield return w;
                }
                yield return Shots.Frames(0.3f);
            }

            // the win or lose panel of each ending, as the level's own win and lose actions end it
            var ends = root.GetDescendants(includeInactive: true)
                .SelectMany(o => o.GetComponents<LevelWinAction>().Select(a => (a.endingInfoName, Won: true))
                    .Concat(o.GetComponents<LevelLoseAction>().Select(a => (a.endingInfoName, Won: false))))
                .Where(e => e.endingInfoName.Length > 0).DistinctBy(e => e.endingInfoName).OrderBy(e => e.endingInfoName, StringComparer.Ordinal).ToList();
            foreach (var (ending, won) in ends)
            {
                Gsm.NoteEnding(ending);
                _services.Get<CollectionManager>().AddCollection("ending" + ending);
                Gsm.LevelWin(won);
                yield return Shots.Frames(1.5f);
                foreach (var w in Shoot($"{name}-ending-{ending}")) yield return w;
                endings.Add(ending);
            }
            // the ending level ends on the finale panel instead of the win panel
            var finales = root.GetDescendants(includeInactive: true).SelectMany(o => o.GetComponents<FinaleAction>())
                .Select(a => a.endingInfoName).Where(e => e.Length > 0).Distinct().Order(StringComparer.Ordinal).ToList();
            foreach (var ending in finales)
            {
                if (FinalePanel.For(_engine) is not { } finale)
                {
                    _problems.Add($"{Where}: level {level} ends in a finale but the game has no finale panel");
                    break;
                }
                finale.RecordWin(ending);
                finale.Show();
                yield return Shots.Frames(1.5f);
                foreach (var w in Shoot($"{name}-ending-{ending}")) yield return w;
                finale.SceneObject.SetActive(false);
                endings.Add(ending);
            }
            Gsm.SelectLevel();
            yield return 2;
        }

        // each ending's card in the gallery
        if (endings.Count == 0) yield break;
        foreach (var w in Click("GameScreen/CtrlRoot/Gallery")) yield return w;
        foreach (var w in Click("GameScreen/PanelRoot/Gallery/Frame/EndingsTab")) yield return w;
        yield return Shots.Frames(0.5f);
        var gallery = EndingCollections.For(_engine);
        foreach (var ending in endings)
        {
            if (gallery?.listCollection.OfType<EndingCollection>().FirstOrDefault(e => e.strId == ending) is not { } entry)
            {
                _problems.Add($"{Where}: the ending {ending} has no card in the gallery");
                continue;
            }
            gallery.ShowEndingInfoPanel(entry);
            yield return Shots.Frames(0.4f);
            foreach (var w in Shoot($"card-{ending}")) yield return w;
            gallery.EndingInfoPanel?.SetActive(false);
        }
        foreach (var w in Click("GameScreen/PanelRoot/Gallery/Frame/Close")) yield return w;
        yield return Shots.Frames(0.3f);
    }

    // The level, its saved state cleared, after its loading panel and its first pans.
    private IEnumerable<int> Open(int level)
    {
        _services.Get<SaveHandler>().DeleteAllTempDataTable();
        Data.unlockMaxLevelIndex = Math.Max(Data.unlockMaxLevelIndex, level - 1);
        Gsm.ShowScene(level - 1);
        yield return Shots.Frames(GameSceneManager.LoadingSeconds + 0.8f);
    }

    private IEnumerable<int> Click(string path)
        => ScreenMatrix.ClickOn(_engine, _engine.FindByPath(path) ?? _engine.FindObject(path), () => _problems.Add($"{Where}: {path} is not on screen to click"));

    // The next frame drawn is checked by what it drew and compared with its approved picture.
    private IEnumerable<int> Shoot(string screen)
    {
        _screen = screen;
        var (where, shape, lang) = (Where, _at.Shape, _at.Lang);
        var controls = ScreenMatrix.CheckControls(_engine, where);
        _shots.Capture((w, h, rgba) =>
        {
            _shot++;
            var problems = controls.Concat(OnScreenCheck.Check(_shots.Drawn, _engine.Sprites, where)).ToList();
            var approved = _approved is null ? null : Path.Combine(_approved, shape, lang, screen + ".png");
            problems.AddRange(Approvals.Keep(Path.Combine(_folder, shape, lang, screen), w, h, rgba, Approvals.ApprovedShapes.Contains(shape), approved, problems.Count > 0, where));
            _problems.AddRange(problems);
        });
        yield return 1;
    }
}
