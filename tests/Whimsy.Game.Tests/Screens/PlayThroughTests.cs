using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Screens;

/// <summary>
/// The shipped test level played the way a player meets it: opened from selection behind the
/// loading panel, solved by clicks, won with its ending, and the progress seen afterwards.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_test_level_is_loaded_solved_won_and_its_progress_is_saved_and_shown()
    {
        var engine = _f.H.Engine;
        var content = ContentServices.For(engine, Path.Combine(AppContext.BaseDirectory, "Fixtures"), typeof(GameServices).Assembly);
        static TemplateNode Cell(string name) => new TemplateNode(name).With<EndingCollectionGrid>().Add(
            new TemplateNode("imgUnlock").With<Image>(), new TemplateNode("imgEnd") { Active = false }.With<Image>());
        var game = _f.Make(new TemplateNode("Game").Add(
            new TemplateNode("SceneRoot"),
            new TemplateNode("UIRoot").Add(
                new TemplateNode("Select"), new TemplateNode("Win") { Active = false }.With<AlphaGroup>(),
                new TemplateNode("Lose") { Active = false }.With<AlphaGroup>(), new TemplateNode("GameUIPanel") { Active = false }),
            new TemplateNode("Loading") { Active = false }.Add(new TemplateNode("txtLevelIndex").With<Text>(), new TemplateNode("txtDes").With<Text>()),
            new TemplateNode("Endings").With<EndingCollections>(p => p.txtEndingDes = new TextAsset("endings.json",
                """[ {"结局ID": "1-1", "中文名称": "逃出"}, {"结局ID": "2-1"}, {"结局ID": "30-1"} ]""")).Add(
                new TemplateNode("结局Root").Add(new TemplateNode("结局图Mask").Add(new TemplateNode("Root").Add(Cell("Grid1"), Cell("Grid2"), Cell("Grid3"))))),
            new TemplateNode("Manager").With<GameSceneManager>()));
        var gsm = game.Find("Manager")!.GetComponent<GameSceneManager>()!;
        gsm.SceneRoot = game.Find("SceneRoot");
        gsm.UIRoot = game.Find("UIRoot");
        gsm.LoadingPanel = game.Find("Loading");
        var level = content.Templates.Load("levels/test/level.yaml");
        for (var n = 1; n <= 30; n++)
            gsm.listSceneInfo.Add(new SceneInfo { ID = $"level-{n}", Template = n == 1 ? level : null }.Named(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var messages = new List<string>();
        engine.Bus.Subscribe<string>(messages.Add);
        _f.H.Step();

        gsm.ShowScene(0);
        _f.H.Step();
        Assert.True(game.Find("Loading")!.ActiveSelf);
        _f.H.AdvanceSeconds(3.1);
        var played = game.Find("SceneRoot/TestLevel")!;
        Assert.False(game.Find("Loading")!.ActiveSelf);

        _f.H.Click(played.Find("Cover")!);
        _f.H.AdvanceSeconds(0.3);
        _f.H.Click(played.Find("Key")!);
        _f.H.Step(3);
        Assert.True(played.Find("Open")!.ActiveSelf);

        // What the level's win action does once the door is open: the ending first, then the win.
        _f.Services.Get<CollectionManager>().AddCollection("ending1-1");
        gsm.LevelWin(true);
        _f.H.Step();

        Assert.True(game.Find("UIRoot/Win")!.ActiveSelf);
        Assert.Contains("UnlockLevel2", messages);
        var saved = _f.Save.GetValue<GameData?>(_f.Services.Get<PlayerManager>()._settings.GameDataID, null)!;
        Assert.Equal((0, 1), (saved.passMaxLevelIndex, saved.unlockMaxLevelIndex));
        Assert.Equal(["1-1"], saved.listEndingString);
        var cells = game.Find("Endings/结局Root/结局图Mask/Root")!;
        Assert.Equal((false, true), (cells.Find("Grid1/imgUnlock")!.ActiveSelf, cells.Find("Grid1/imgEnd")!.ActiveSelf));
        Assert.Equal((true, false), (cells.Find("Grid2/imgUnlock")!.ActiveSelf, cells.Find("Grid2/imgEnd")!.ActiveSelf));
        Assert.DoesNotContain("UnlockLevel30", messages); // one ending of three: the ending level stays shut
        Assert.Empty(_f.H.Exceptions);
    }
}
