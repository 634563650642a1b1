/*
 * Runs GameSceneManager in a small scene built by hand, with thirty levels and only the panels it
 * needs. The constructor creates the scene, wires the manager and listens for progress messages;
 * each test then sets the progress, calls the manager and moves the clock. Results are read from
 * the active panels, the children of SceneRoot, the overlay's alpha and the recorded messages.
 * Level numbers in names and messages start at 1, while the indexes passed to ShowScene and kept
 * in the save start at 0.
 */
using System.Numerics;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Screens;

public sealed class GameSceneManagerTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SceneObject _scene;
    private readonly GameSceneManager _gsm;
    /// <summary>
    /// Progress messages in order of arrival, each with the saved passed and unlocked indexes at
    /// that moment.
    /// </summary>
    private readonly List<string> _events = new();

    public GameSceneManagerTests()
    {
        // Panels start inactive, so one that is found active was opened by the manager.
        static TemplateNode Panel(string name, params TemplateNode[] children) => new TemplateNode(name) { Active = false }.Add(children);
        static TemplateNode Label(string name) => new TemplateNode(name).With<Text>();
        // The manager's own image is the black overlay, so it is the topmost object.
        var root = new TemplateNode("Game").Add(
            new TemplateNode("SceneRoot"),
            new TemplateNode("FeatureRoot"),
            new TemplateNode("UIRoot").Add(
                Panel("Select"), Panel("Win").With<AlphaGroup>(), Panel("Lose").With<AlphaGroup>(),
                Panel("GameUIPanel", new TemplateNode("a"), new TemplateNode("b"), new TemplateNode("c"), new TemplateNode("d"))),
            new TemplateNode("Ctrl"),
            Panel("Lock", Label("txtLock")),
            Panel("Loading", Label("txtLevelIndex"), Label("txtDes")),
            new TemplateNode("Behind") { Size = new Vector2(200, 200) }.With<Image>().With<Button>(),
            new TemplateNode("Manager") { Size = new Vector2(4000, 4000) }.With<Image>(i =>
            {
                i.Color = new Whimsy.Engine.Drawing.Color(0, 0, 0, 0);
                // At rest the overlay covers everything but lets clicks through to "Behind". The
                // black screen tests rely on this to tell blocking from not blocking.
                i.RaycastTarget = false;
            }).With<GameSceneManager>());
        _scene = _f.Make(root);
        _gsm = _scene.Find("Manager")!.GetComponent<GameSceneManager>()!;
        // The links are set on the live object before its first frame, so the manager finds them
        // in place when it starts.
        _gsm.SceneRoot = _scene.Find("SceneRoot");
        _gsm.FeatureRoot = _scene.Find("FeatureRoot");
        _gsm.UIRoot = _scene.Find("UIRoot");
        _gsm.CtrlRoot = _scene.Find("Ctrl");
        _gsm.LockInfoPanel = _scene.Find("Lock");
        _gsm.LoadingPanel = _scene.Find("Loading");
        for (var n = 1; n <= 30; n++)
        {
            var level = new ObjectTemplate(new TemplateNode($"Level{n}"));
            // Level n sits at index n - 1: index 4 holds "level-5", and the last one, "level-30",
            // is at index 29.
            _gsm.listSceneInfo.Add(new SceneInfo { ID = $"level-{n}", Template = level }.Named(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        _f.H.Engine.Bus.Subscribe<string>(s =>
        {
            // Reads the save while the message is being delivered, so an entry proves whether the
            // value was stored before the announcement. A message sent too early would show the
            // old numbers.
            if (s.StartsWith("Pass", StringComparison.Ordinal) || s.StartsWith("Unlock", StringComparison.Ordinal))
                _events.Add($"{s} saved:{Saved()?.passMaxLevelIndex}/{Saved()?.unlockMaxLevelIndex}");
        });
        _f.H.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The live progress in memory. Tests change it directly to open levels, without playing
    /// through them.
    /// </summary>
    private GameData Data => _f.Services.Get<PlayerManager>().gameData;

    /// <summary>
    /// Goes through the save handler instead of the live data, and gives null as long as nothing
    /// has been stored.
    /// </summary>
    private GameData? Saved() => _f.Save.GetValue<GameData?>(_f.Services.Get<PlayerManager>()._settings.GameDataID, null);

    private string LockText => _scene.Find("Lock/txtLock")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// With index 4 as the highest unlocked, 5 is an ordinary locked level, 29 is the ending level,
    /// and 30 lies past the end of the list, which means all levels are cleared.
    /// </summary>
    [Theory]
    [InlineData(5, "锁关提示")]
    [InlineData(29, "结局锁关提示")]
    [InlineData(30, "通关提示")]
    public void A_locked_level_shows_why(int index, string key)
    {
        Data.unlockMaxLevelIndex = 4;
        _gsm.ShowScene(index);
        Assert.True(_scene.Find("Lock")!.ActiveSelf);
        Assert.Equal(key, LockText); // no text table in this scene: the key shows
        Assert.Empty(_gsm.SceneRoot!.Children);
    }

    [Fact]
    public void An_open_level_loads_behind_the_panel_for_three_seconds()
    {
        Data.unlockMaxLevelIndex = 4;
        // The unlocked index itself counts as open, so 4 loads where 5 would be refused. The panel
        // shows it as level 5.
        _gsm.ShowScene(4);
        Assert.True(_scene.Find("Loading")!.ActiveSelf);
        Assert.Equal("5", _scene.Find("Loading/txtLevelIndex")!.GetComponent<Text>()!.Content);
        Assert.Equal("5关加载描述", _scene.Find("Loading/txtDes")!.GetComponent<Text>()!.Content);
        // The level must be absent at 2.9 seconds and present at 3.1, which pins the wait to three
        // seconds.
        _f.H.AdvanceSeconds(2.9);
        Assert.Empty(_gsm.SceneRoot!.Children);
        _f.H.AdvanceSeconds(0.2);
        Assert.Equal(["Level5"], _gsm.SceneRoot.Children.Select(c => c.Name));
        Assert.False(_scene.Find("Loading")!.ActiveSelf);
        Assert.True(_scene.Find("UIRoot/GameUIPanel")!.ActiveSelf);
        Assert.False(_scene.Find("Ctrl")!.ActiveSelf);
        Assert.Equal("level-5", _f.Services.Get<PlayerManager>().CurrentSceneID);
    }

    [Fact]
    public void A_first_win_passes_then_unlocks_each_after_its_save_and_a_second_win_records_nothing()
    {
        _gsm.ShowScene(0);
        _f.H.AdvanceSeconds(3.1);
        _gsm.LevelWin(true);
        // Two separate saves are visible: at the pass message the unlocked index is still 0, and
        // it is 1 only when the unlock is announced.
        Assert.Equal(["Pass1 saved:0/0", "UnlockLevel2 saved:0/1"], _events);
        Assert.True(_scene.Find("UIRoot/Win")!.ActiveSelf);

        _events.Clear();
        // Level 1 is already recorded as passed, so neither another win nor a loss sends a
        // message, but the result panels still appear.
        _gsm.LevelWin(true);
        _gsm.LevelWin(false);
        Assert.Empty(_events);
        Assert.True(_scene.Find("UIRoot/Lose")!.ActiveSelf);
    }

    [Fact]
    public void Winning_level_29_does_not_open_the_ending_level_and_next_after_30_says_all_cleared()
    {
        Data.unlockMaxLevelIndex = 29;
        // Setting PreScene makes this the current level without waiting for the loading panel.
        _gsm.PreScene = _gsm.listSceneInfo[28];
        Data.unlockMaxLevelIndex = 28;
        _gsm.LevelWin(true);
        // An ordinary win would also raise the unlocked index and announce it. Here it stays at 28
        // and no unlock message follows.
        Assert.Equal(["Pass29 saved:28/28"], _events);

        Data.unlockMaxLevelIndex = 29;
        _gsm.PreScene = _gsm.listSceneInfo[29];
        // The level after index 29 would be index 30, which the list does not have, so the notice
        // appears instead of a level.
        _gsm.NextLevel();
        Assert.Equal("通关提示", LockText);
    }

    [Fact]
    public void The_black_screen_blocks_clicks_runs_its_phases_in_time_and_finishes_the_action()
    {
        var clicks = 0;
        _scene.Find("Behind")!.GetComponent<Button>()!.AddListener(() => clicks++);
        var node = _f.Make(NodeFixture.Node("Fade").With<BlackScreenAction>(a => a.FadeTime = 0.5f));
        var action = node.GetComponent<BlackScreenAction>()!;
        node.GetComponent<Whimsy.Game.Nodes.NodeController>()!.CheckCompletion();
        _f.H.Step();
        // Only one frame has passed and the overlay is still far from black, so blocking has to
        // begin with the fade and not at its end.
        _f.H.Click(_scene.Find("Behind")!);
        Assert.Equal(0, clicks);

        _f.H.AdvanceSeconds(0.4);
        Assert.InRange(_gsm.img!.Alpha, 0.9f, 1f);
        Assert.False(action.FinishActing);
        // Fading in and staying black take 0.5 seconds each, so the action ends at about 1.0: not
        // yet at 0.9, but done at 1.1.
        _f.H.AdvanceSeconds(0.5);
        Assert.False(action.FinishActing); // black, then FadeTime more before the after-finish node
        _f.H.AdvanceSeconds(0.2);
        Assert.True(action.FinishActing);
        _f.H.Step(2);
        _f.H.Click(_scene.Find("Behind")!);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, _gsm.img.Alpha, 2);
    }

    [Fact]
    public void Leaving_a_level_during_its_black_screen_clears_the_screen_at_once_and_runs_none_of_its_phases()
    {
        var clicks = 0;
        _scene.Find("Behind")!.GetComponent<Button>()!.AddListener(() => clicks++);
        var journal = new List<string>();
        // The level is placed under SceneRoot, as a loaded one would be, so that leaving through
        // SelectLevel removes it together with its running fade.
        var level = _f.H.Engine.Instantiate(new ObjectTemplate(new TemplateNode("Level").Add(
            NodeFixture.Node("Fade").With<BlackScreenAction>(a => a.FadeTime = 0.5f),
            NodeFixture.Node("InTheDark").With<JournalAction>(a => a.Journal = journal))), _gsm.SceneRoot);
        var fade = level.Find("Fade")!;
        fade.GetComponent<BlackScreenAction>()!.ActionInBlackScreen = level.Find("InTheDark")!.GetComponent<Whimsy.Game.Nodes.NodeController>();
        fade.GetComponent<Whimsy.Game.Nodes.NodeController>()!.CheckCompletion();
        _f.H.AdvanceSeconds(0.3);
        // Makes sure the fade is under way when the level is left; otherwise the checks below
        // would prove nothing.
        Assert.InRange(_gsm.img!.Alpha, 0.3f, 0.99f);

        _gsm.SelectLevel();
        // No frame is stepped after SelectLevel, so the alpha must be reset, and clicks let
        // through, within the call itself.
        Assert.Equal(0f, _gsm.img.Alpha);
        _f.H.Click(_scene.Find("Behind")!);
        Assert.Equal(1, clicks);
        // Two seconds is longer than all the phases together, so a leftover one would have
        // darkened the screen or written to the journal.
        _f.H.AdvanceSeconds(2);
        Assert.Equal(0f, _gsm.img.Alpha);
        Assert.Empty(journal);
        Assert.Empty(_f.H.Exceptions);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("restart")]
    public void Going_back_to_the_level_list_during_the_loading_panel_shows_no_level_after_it(string how)
    {
        Data.unlockMaxLevelIndex = 4;
        _gsm.ShowScene(4);
        // Restarting brings up the loading panel a second time, so both ways of starting a load
        // are left in the middle of their wait.
        if (how == "restart")
        {
            _f.H.AdvanceSeconds(3.1);
            _gsm.RestartLevel();
        }
        _f.H.AdvanceSeconds(1);

        _gsm.SelectLevel();
        // One second had already passed, so this goes beyond the moment when the pending level
        // would have appeared.
        _f.H.AdvanceSeconds(3);

        Assert.Empty(_gsm.SceneRoot!.Children);
        Assert.False(_scene.Find("Loading")!.ActiveSelf);
        Assert.True(_scene.Find("UIRoot/Select")!.ActiveSelf);
        Assert.True(_scene.Find("Ctrl")!.ActiveSelf);
    }
}
