/*
 * Checks the actions that steer the whole game: winning, losing, clearing save slots, switching
 * recorded objects, checkpoints, click order and scene changes. The constructor builds a miniature
 * game with a recorded Lamp, result panels, an ending collection and a GameSceneManager holding
 * thirty levels, with level 3 as the current one. Tests start an action through Run, then compare
 * the live scene with what the save store holds. The scene, manager and store are shared within a
 * test, so later runs see what earlier ones left.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Actions;

public sealed class GameFlowTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SceneObject _game;
    private readonly GameSceneManager _gsm;

    /// <summary>
    /// The tree is built first because SceneRoot and UIRoot refer to objects inside it. The scene
    /// list and player progress must also be in place before the closing step, which lets the
    /// components start against them.
    /// </summary>
    public GameFlowTests()
    {
        // Mirrors one cell of the ending grid, with the unlock image shown and the ending image
        // hidden; there are three cells for the three endings in the text asset.
        static TemplateNode Cell(string name) => new TemplateNode(name).With<EndingCollectionGrid>().Add(
            new TemplateNode("imgUnlock").With<Image>(), new TemplateNode("imgEnd") { Active = false }.With<Image>());
        _game = _f.Make(new TemplateNode("Game").Add(
            new TemplateNode("SceneRoot").Add(new TemplateNode("Lamp").With<ActivationRecorder>(r =>
            {
                r.ID = new SQLIdHolder { ID = "lamp", GroupID = 1 };
                r.DefaultActivation = true;
            })),
            new TemplateNode("UIRoot").Add(new TemplateNode("Select"), new TemplateNode("Win") { Active = false }, new TemplateNode("Lose") { Active = false }),
            new TemplateNode("Endings").With<EndingCollections>(p => p.txtEndingDes = new TextAsset("endings.json",
                """[ {"结局ID": "3-1"}, {"结局ID": "3-2"}, {"结局ID": "30-1"} ]""")).Add(
                new TemplateNode("结局Root").Add(new TemplateNode("结局图Mask").Add(new TemplateNode("Root").Add(Cell("Grid1"), Cell("Grid2"), Cell("Grid3"))))),
            new TemplateNode("Manager").With<GameSceneManager>()));
        _gsm = _game.Find("Manager")!.GetComponent<GameSceneManager>()!;
        _gsm.SceneRoot = _game.Find("SceneRoot");
        _gsm.UIRoot = _game.Find("UIRoot");
        for (var n = 1; n <= 30; n++)
            _gsm.listSceneInfo.Add(new SceneInfo { ID = $"level-{n}" }.Named(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The list counts from zero while the names count from one, so index 2 is the level named
        // 3. The expected Pass3 message and passMaxLevelIndex of 2 both follow from this.
        _gsm.PreScene = _gsm.listSceneInfo[2];
        // Makes level 3 the highest one open, so that winning it has a new level to unlock, level
        // 4.
        _f.Services.Get<PlayerManager>().gameData.unlockMaxLevelIndex = 2;
        _f.H.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes three steps so that short actions and the work they trigger can settle before the
    /// component is returned. A null setup leaves the action at its defaults.
    /// </summary>
    private T Run<T>(Action<T>? setup = null) where T : NodeCompleteAction, new()
    {
        var node = _f.Make(NodeFixture.Node("Node").With(setup));
        node.GetComponent<NodeController>()!.CheckCompletion();
        _f.H.Step(3);
        return node.GetComponent<T>()!;
    }

    /// <summary>
    /// Reads through the save store rather than from PlayerManager, so the asserts cover what was
    /// saved. With no entry the result is null, despite the null-forgiving mark, and the caller's
    /// member access would throw.
    /// </summary>
    private GameData Saved() => _f.Save.GetValue<GameData?>(_f.Services.Get<PlayerManager>()._settings.GameDataID, null)!;

    private bool LampShown => _game.Find("SceneRoot/Lamp")!.ActiveSelf;

    [Fact]
    public void Winning_and_losing_record_the_ending_before_the_panel_and_only_a_win_passes_the_level()
    {
        var seen = new List<string>();
        // Each message is noted together with the panels' state at the moment it arrives, which
        // turns the list into a record of order: win:False on an ending message means that it came
        // before the win panel opened.
        _f.H.Engine.Bus.Subscribe<string>(s => seen.Add($"{s} win:{_game.Find("UIRoot/Win")!.ActiveSelf} lose:{_game.Find("UIRoot/Lose")!.ActiveSelf}"));

        Assert.True(Run<LevelLoseAction>(a => a.endingInfoName = "3-2").FinishActing);
        Assert.Equal(["ending3-2 win:False lose:False"], seen);
        Assert.True(_game.Find("UIRoot/Lose")!.ActiveSelf);
        Assert.Equal(["3-2"], Saved().listEndingString); // a lost level's ending counts as found
        // A loss leaves the passed level at -1, although the ending was saved.
        Assert.Equal(-1, Saved().passMaxLevelIndex);

        seen.Clear();
        Run<LevelWinAction>(a => a.endingInfoName = "3-1");
        // The second of three endings: with the one left being the ending level's own, that level opens.
        Assert.Equal(["ending3-1 win:False lose:True", "Pass3 win:True lose:False", "UnlockLevel4 win:True lose:False", "UnlockLevel30 win:True lose:False"], seen);
        Assert.Equal(2, Saved().passMaxLevelIndex);
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void Ids_in_both_lists_end_hidden_and_clearing_the_loaded_slot_brings_defaults_back()
    {
        // Two separate objects with equal values, so the test covers matching by content as well
        // as by reference.
        var lamp = new SQLIdHolder { ID = "lamp", GroupID = 1 };
        var same = new SQLIdHolder { ID = "lamp", GroupID = 1 };
        var action = Run<ActivationWithKeyAction>(a =>
        {
            a.ActiveIds = [lamp, null, same];
            a.DeactiveIds = [same];
        });
        // The null and the repeated id are gone after the run, leaving one entry.
        Assert.Equal([lamp], action.ActiveIds);
        // The id stands in both lists, and hiding has the last word in the scene as well as in the
        // store.
        Assert.False(LampShown);
        Assert.False(_f.Save.GetValue(lamp, true));

        Run<ClearLevelSQLData>(a => a.SaveSlotId = 0);
        // The saved false went with the slot, so the recorder falls back to its DefaultActivation,
        // which is true.
        Assert.True(LampShown);
        Assert.Equal(0, _f.Save.CurrentTempSlotId); // a fresh slot 0 stays loaded, so play goes on
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void Clearing_another_slot_leaves_the_loaded_one()
    {
        var lamp = new SQLIdHolder { ID = "lamp", GroupID = 1 };
        // This writes to the store and does not address the lamp itself. That the lamp is hidden
        // after the run shows that its recorder has applied the stored value, and that clearing
        // slot 2 left this one alone.
        _f.Save.SetValue(lamp, false, SaveImmediately: true);
        Run<ClearLevelSQLData>(a => a.SaveSlotId = 2);
        Assert.False(LampShown);
        Assert.False(_f.Save.GetValue(lamp, true));

        Run<ClearAllSQLData>();
        Assert.True(LampShown);
        Assert.Equal("""{"ExistTempDataSlots":"[0]"}""", _f.Library.Read("SystemData")); // only the fresh slot is left
    }

    [Fact]
    public void Checkpoint_and_click_order_actions_change_their_targets()
    {
        var cp = new Checkpoint { ID = new SQLIdHolder { ID = "cp", GroupID = 1 }, CompleteCheckCount = 2 };
        // One check of the two required is enough here, because IsCheck(4) asks about that key and
        // not about the whole checkpoint.
        Run<CheckCheckpointAction>(a => (a.checkpoint, a.Key) = (cp, 4));
        Assert.True(cp.IsCheck(4));
        Run<CheckCheckpointAction>(a => (a.checkpoint, a.Key, a.Uncheck) = (cp, 4, true));
        Assert.False(cp.IsCheck(4));
        Assert.True(Run<CheckCheckpointAction>(a => a.Key = 1).FinishActing); // no checkpoint: nothing to do

        var order = _f.Make(new TemplateNode("Code").With<ClickOrderCheck>()).GetComponent<ClickOrderCheck>()!;
        Run<AddClickOrderAction>(a => a.clickOrderCheck = order);
        // The entry added is the name of the node that ran the action, which Run sets to Node.
        Assert.Equal(["Node"], order.currentOrder);
        Run<ClearClickOrderAction>(a => a.clickOrderCheck = order);
        Assert.Empty(order.currentOrder);
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void Scene_actions_finish_at_once_and_leave_the_work_to_the_scene_manager_and_the_scene_loader()
    {
        _gsm.LockInfoPanel = _f.Make(new TemplateNode("Lock") { Active = false }.Add(new TemplateNode("txtLock").With<Text>()));
        // Index 5 lies beyond the highest unlocked index, 2, so the request ends in the lock
        // panel, while the action itself still finishes.
        Assert.True(Run<ShowSceneAction>(a => a.sceneIndex = 5).FinishActing);
        Assert.True(_gsm.LockInfoPanel.ActiveSelf);

        // The scenes must be registered before the action runs, so that the loader can resolve an
        // index.
        ContentScenes.Register(_f.H.Engine, ContentServices.For(_f.H.Engine, Whimsy.Testing.RepoPaths.Content, typeof(GameServices).Assembly));
        var node = _f.Make(NodeFixture.Node("Leave").With<LoadSceneAction>(a => a.nSceneIndex = 1));
        node.GetComponent<NodeController>()!.CheckCompletion();
        _f.H.Step(3);
        // The load has replaced the previous roots, the node included, so this test checks the
        // engine's roots instead of reading the action back through Run.
        Assert.Equal(["LoadingScreen"], _f.H.Engine.Roots.Select(r => r.Name));
        Assert.Empty(_f.H.Exceptions);
    }
}
