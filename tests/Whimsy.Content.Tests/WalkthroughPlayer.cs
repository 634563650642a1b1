using System.Globalization;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Levels;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// Replays walkthroughs of a content folder in the real game scene from a fresh save: each step
/// must find its object shown and under the pointer, and the walkthrough must end in its ending
/// with the right panel.
/// </summary>
public sealed class WalkthroughPlayer : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-walkthrough-").FullName;
    private readonly EngineHarness _h = new();
    private readonly SaveLibrary _save;
    private readonly GameServices _services;
    private readonly HttpClient _http = new();
    private readonly ContentServices _content;

    public WalkthroughPlayer(string contentRoot)
    {
        _content = ContentServices.For(_h.Engine, contentRoot, typeof(GameServices).Assembly);
        _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("walkthrough", "save"), _h.Log);
        _services = GameServices.Build(_h.Engine, _content.Assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), _content.Assets, _save,
            new PackageStore(contentRoot, _folder, _h.Log), _http);
        _h.Engine.Injector = _services.Injector;
        _services.Initialize();
        ContentScenes.Register(_h.Engine, _content);
    }

    /// <summary>The engine the game runs in.</summary>
    public EngineHarness Harness => _h;

    /// <summary>The game's services.</summary>
    public GameServices Services => _services;

    /// <summary>Every value in the save file as it stands on disk, decrypted, by key.</summary>
    public Dictionary<string, string?> SavedOnDisk() => _save.Keys().ToDictionary(k => k, _save.Read);

    public void Dispose()
    {
        _services.Dispose();
        _http.Dispose();
        _save.Dispose();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Plays <paramref name="file"/> (a content path) and fails unless it reaches its ending.</summary>
    public void Play(string file) => Play(file, OpenLevel);

    /// <summary>
    /// Plays <paramref name="file"/> in the game already on screen, as a player would go on: the
    /// level must be open already (nothing is unlocked for it) and is started from its button.
    /// </summary>
    public void PlayOn(string file) => Play(file, OpenFromLevelList);

    private void Play(string file, Func<int, SceneObject> open)
    {
        var walkthrough = _content.Assets.Load<Walkthrough>(file);
        var level = open(walkthrough.level);
        foreach (var step in walkthrough.steps)
        {
            if (step.click is { } click) _h.Click(Reachable(level, click, step));
            else if (step.press is { } press)
            {
                var target = Reachable(level, press, step);
                _h.Engine.Pointer.Press(target.Rect.Center);
                _h.AdvanceSeconds(step.hold);
                _h.Engine.Pointer.Release(target.Rect.Center);
                _h.Step();
            }
            else if (step.drag is { } drag)
            {
                var from = Reachable(level, drag, step);
                var onto = Find(level, step.onto ?? throw new InvalidOperationException($"{file}: \"{step}\" says where from but not onto what."))
                    ?? throw new InvalidOperationException($"{file}: \"{step}\": there is no {step.onto} in the level.");
                _h.Drag(from, onto.Rect.Center);
            }
            _h.Step(2);
            if (step.wait > 0) _h.AdvanceSeconds(step.wait);
        }

        var data = _services.Get<PlayerManager>().gameData;
        Assert.True(data.listEndingString.Contains(walkthrough.ending), $"{file}: the ending {walkthrough.ending} was not reached (reached: {string.Join(", ", data.listEndingString)}).");
        var ui = Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!.UIRoot!;
        // the ending level's win ends on the finale panel instead of the win panel
        var finale = walkthrough.win && _h.Engine.FindByPath("GameScreen/FinalePanel") is { ActiveSelf: true } shown ? shown : null;
        var panel = finale ?? ui.GetChild(walkthrough.win ? 1 : 2);
        Assert.True(panel.ActiveSelf, $"{file}: the {(walkthrough.win ? "win" : "lose")} panel is not shown.");
        AssertEndingCard(file, panel, walkthrough.ending, fresh: open == (Func<int, SceneObject>)OpenLevel);
        Assert.Empty(_h.Exceptions);
    }

    // The game as a player meets it: the start scene brings the text table and the bridge, then the
    // game scene shows the level (opened in a fresh save) after its loading panel.
    public SceneObject OpenLevel(int number)
    {
        OpenGameScene();
        var gsm = Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;
        _services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = number - 1;
        gsm.ShowScene(number - 1);
        _h.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.2);
        var level = gsm.SceneRoot!.Children.Single();
        // A level that pans slides to its first view as it starts, and its arrows wait for that: so does a player.
        for (var frame = 0; frame < 600 && level.GetComponentsInChildren<MoveController>().Any(m => m.onMove); frame++) _h.Step();
        return level;
    }

    // The panel shows the ending reached, found for the first time, with its picture, name and joke.
    private void AssertEndingCard(string file, SceneObject panel, string ending, bool fresh)
    {
        var row = Newtonsoft.Json.JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(TextTables.Read(_content.ContentRoot, "texts/endings.json"))!
            .Single(r => r["结局ID"] == ending);
        var card = panel.Find("Banner/Card") ?? throw new Xunit.Sdk.XunitException($"{file}: the panel has no ending card.");
        string Text(string child) => card.Find(child)!.GetComponent<Whimsy.Engine.UI.Text>()!.Content;
        Assert.Equal((row["中文名称"], row["中文描述"]), (Text("txtName"), Text("txtDes")));
        Assert.Equal("resources/Endings/大图/" + ending + ".svg", card.Find("imgEnd")!.GetComponent<Whimsy.Engine.UI.Image>()!.Sprite?.Path);
        Assert.True(card.Find("imgNew")!.ActiveSelf, $"{file}: a first ending is not marked new.");
        if (fresh) Assert.Contains("1/", Text("txtCount"), StringComparison.Ordinal);
    }

    /// <summary>Back from a level's win or lose panel (or the level itself) to the level list.</summary>
    public void BackToLevelList()
    {
        Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!.SelectLevel();
        _h.Step(2);
    }

    /// <summary>Opens level <paramref name="number"/> with its button, which must be open.</summary>
    public SceneObject OpenFromLevelList(int number)
    {
        var gsm = Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;
        var data = _services.Get<PlayerManager>().gameData;
        Assert.True(data.unlockMaxLevelIndex >= number - 1, $"level {number} is still locked (open up to {data.unlockMaxLevelIndex + 1})");
        // what the level's button does: a locked level shows the lock panel instead
        gsm.ShowScene(number - 1);
        Assert.False(gsm.LockInfoPanel!.ActiveSelf, $"level {number} shows the lock panel");
        _h.AdvanceSeconds(GameSceneManager.LoadingSeconds + 0.5);
        return gsm.SceneRoot!.Children.Single();
    }

    /// <summary>The start scene, then the game scene with the level list on screen.</summary>
    public void OpenGameScene()
    {
        _h.Engine.Scenes.LoadSceneAsync(0);
        _h.StepUntil(() => _h.Engine.Scenes.ActiveSceneIndex == 0);
        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.StepUntil(() => _h.Engine.Scenes.ActiveSceneIndex == 2);
        _h.Step(2);
    }

    // A path inside the level, or one of the game's screens when it starts with "/" (the talk panel).
    private SceneObject? Find(SceneObject level, string path) => path.StartsWith('/') ? _h.Engine.FindByPath(path[1..]) : level.Find(path);

    // The step's object must be shown and be what the pointer hits at its centre (itself or a part of it).
    private SceneObject Reachable(SceneObject level, string path, WalkthroughStep step)
    {
        var target = Find(level, path) ?? throw new Xunit.Sdk.XunitException($"\"{step}\": there is no {path} in the level.");
        Assert.True(target.ActiveInHierarchy, $"\"{step}\": {path} is hidden at that moment.{string.Concat(_h.Exceptions.Select(e => "\n  " + e))}");
        var hit = _h.Engine.HitTest(target.Rect.Center);
        for (var o = hit; o is not null; o = o.Parent)
            if (o == target) return target;
        throw new Xunit.Sdk.XunitException($"\"{step}\": the pointer at {path} hits {hit?.Path ?? "nothing"} instead.");
    }
}
