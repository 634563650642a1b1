/*
 * Plays whole levels on a scene tree built in code and checks what the player would see and what
 * gets saved. Open comes first in every test, directly or through OpenTheVault or StartLevel22: it
 * fills _game and _gsm, which the later lookups need, and returns the running level. A test then
 * clicks, drags or calls the game's own methods, steps frames so that the effects land, and
 * compares panels, bus messages, the saved GameData and the endings gallery. Level 22 is played by
 * a small bot whose run depends on the seed given to the game.
 */
using System.Numerics;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Inventory;
using Whimsy.Game.Items;
using Whimsy.Game.MiniGames;
using Whimsy.Game.Screens;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Screens;

/// <summary>
/// Fixture levels played the way a player meets them: opened behind the loading panel, solved by
/// clicks and drags, won or lost with an ending, and the progress seen afterwards.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly NodeFixture _f = new();
    /// <summary>
    /// Holds the string messages sent on the engine's bus from the moment Open subscribes, in
    /// order, so a test can look for one after the fact.
    /// </summary>
    private readonly List<string> _messages = new();
    /// <summary>
    /// Null until Open has run; the panel and gallery lookups below start from it.
    /// </summary>
    private SceneObject _game = null!;
    private GameSceneManager _gsm = null!;

    public void Dispose() => _f.Dispose();

    // The game scene with the endings gallery, and the fixture level as level 1, shown and played from its start.
    private SceneObject Open(string levelPath, string? contentRoot = null)
    {
        var engine = _f.H.Engine;
        var content = ContentServices.For(engine, contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Fixtures"), typeof(GameServices).Assembly);
        // Checked before loading so that a broken level fails here with its own messages, not
        // later as a missing node.
        var errors = content.Templates.Check(levelPath);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        // A gallery cell whose imgEnd starts hidden, so finding it active later proves that the
        // gallery switched it on.
        static TemplateNode Cell(string name) => new TemplateNode(name).With<EndingCollectionGrid>().Add(
            new TemplateNode("imgUnlock").With<Image>(), new TemplateNode("imgEnd") { Active = false }.With<Image>());
        // Win, Lose and Loading start inactive for the same reason: a test that finds one active
        // knows the game showed it. The six endings in the JSON match the six grid cells.
        _game = _f.Make(new TemplateNode("Game").Add(
            new TemplateNode("SceneRoot"),
            new TemplateNode("UIRoot").Add(
                new TemplateNode("Select"), new TemplateNode("Win") { Active = false }.With<AlphaGroup>(),
                new TemplateNode("Lose") { Active = false }.With<AlphaGroup>(), new TemplateNode("GameUIPanel") { Active = false }),
            new TemplateNode("Loading") { Active = false }.Add(new TemplateNode("txtLevelIndex").With<Text>(), new TemplateNode("txtDes").With<Text>()),
            new TemplateNode("Endings").With<EndingCollections>(p => p.txtEndingDes = new TextAsset("endings.json",
                """[ {"结局ID": "1-1", "中文名称": "逃出"}, {"结局ID": "1-2"}, {"结局ID": "2-1"}, {"结局ID": "22-1"}, {"结局ID": "22-2"}, {"结局ID": "30-1"} ]""")).Add(
                new TemplateNode("结局Root").Add(new TemplateNode("结局图Mask").Add(new TemplateNode("Root").Add(Cell("Grid1"), Cell("Grid2"), Cell("Grid3"), Cell("Grid4"), Cell("Grid5"), Cell("Grid6"))))),
            new TemplateNode("Manager").With<GameSceneManager>()));
        // The Manager template sets none of these references, so they are filled in by hand before
        // the first frame is stepped.
        _gsm = _game.Find("Manager")!.GetComponent<GameSceneManager>()!;
        _gsm.SceneRoot = _game.Find("SceneRoot");
        _gsm.UIRoot = _game.Find("UIRoot");
        _gsm.LoadingPanel = _game.Find("Loading");
        var level = content.Templates.Load(levelPath);
        // Thirty entries, of which only the first has a template. Names count from 1 while the
        // list index counts from 0, so ShowScene(0) opens the entry named "1".
        for (var n = 1; n <= 30; n++)
            _gsm.listSceneInfo.Add(new SceneInfo { ID = $"level-{n}", Template = n == 1 ? level : null }.Named(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Subscribed before ShowScene, so messages sent while the level opens are caught too.
        engine.Bus.Subscribe<string>(_messages.Add);
        _f.H.Step();

        _gsm.ShowScene(0);
        _f.H.Step();
        Assert.True(_game.Find("Loading")!.ActiveSelf);
        // The panel must be up one frame after ShowScene and gone 3.1 seconds later; before that
        // the level is not yet handed to the test.
        _f.H.AdvanceSeconds(3.1);
        Assert.False(_game.Find("Loading")!.ActiveSelf);
        // Single also fails if the level was not created or if a second one was left under the
        // root.
        return _gsm.SceneRoot!.Children.Single();
    }

    /// <summary>
    /// Reads from the save store on each call, so it shows what was written and not the live state.
    /// If nothing was saved it yields null, and the caller fails on the first member it reads.
    /// </summary>
    private GameData Saved() => _f.Save.GetValue<GameData?>(_f.Services.Get<PlayerManager>()._settings.GameDataID, null)!;

    /// <summary>
    /// Cells count from 1 in the order of the JSON: Grid1 stands for ending 1-1, Grid2 for 1-2.
    /// </summary>
    private bool EndingShown(int cell) => _game.Find($"Endings/结局Root/结局图Mask/Root/Grid{cell}/imgEnd")!.ActiveSelf;

    /// <summary>
    /// Three frames follow the click so that actions set off by it can finish before the caller
    /// looks.
    /// </summary>
    private void Click(SceneObject level, string path)
    {
        _f.H.Click(level.Find(path)!);
        _f.H.Step(3);
    }

    [Fact]
    public void The_test_level_is_solved_won_and_its_progress_is_saved_and_shown()
    {
        var played = Open("levels/test/level.yaml");
        // Does not use Click because the cover is given 0.3 seconds, rather than three frames,
        // before the key is clicked.
        _f.H.Click(played.Find("Cover")!);
        _f.H.AdvanceSeconds(0.3);
        Click(played, "Key");
        Assert.True(played.Find("Open")!.ActiveSelf);

        // This level has no win action of its own: the door opening ends it, with its ending first.
        _f.Services.Get<CollectionManager>().AddCollection("ending1-1");
        _gsm.LevelWin(true);
        _f.H.Step();

        Assert.True(_game.Find("UIRoot/Win")!.ActiveSelf);
        Assert.Contains("UnlockLevel2", _messages);
        // Both values are list indexes: 0 is level 1, now passed, and 1 is level 2, which agrees
        // with the UnlockLevel2 message above.
        Assert.Equal((0, 1), (Saved().passMaxLevelIndex, Saved().unlockMaxLevelIndex));
        // The ending was added as "ending1-1" but is stored without its prefix, in the form the
        // gallery's JSON uses.
        Assert.Equal(["1-1"], Saved().listEndingString);
        Assert.Equal((true, false), (EndingShown(1), EndingShown(2)));
        Assert.DoesNotContain("UnlockLevel30", _messages); // one ending of six: the ending level stays shut
        Assert.Empty(_f.H.Exceptions);
    }

    // Drawer, pick-up panel, key dragged onto the lock, keypad shown once its tween has played.
    private SceneObject OpenTheVault()
    {
        // Both tests of the vault continue from here, with the keypad open and the controls back,
        // so the checks along the way guard their common start.
        var vault = Open("levels/vault/level.yaml");
        Click(vault, "Drawer");
        Assert.True(vault.Find("GetItemPanel")!.ActiveSelf);
        Assert.Equal("钥匙", vault.Find("GetItemPanel/View/txtItem")!.GetComponent<Text>()!.Content);
        Assert.False(vault.Find("Game/Control")!.ActiveSelf);
        Click(vault, "GetItemPanel");
        Assert.True(vault.Find("Game/Control")!.ActiveSelf);
        Assert.Contains("GetItem钥匙", _messages);

        _f.H.Drag(vault.Find("Bag/Grids/Slot0")!, vault.Find("Lock")!.Rect.Center);
        _f.H.Step(3);
        Assert.True(vault.Find("Keypad")!.ActiveSelf);
        Assert.False(vault.Find("Bag/Grids/Slot0")!.ActiveSelf); // the key is used up
        Assert.Empty(_f.Services.Get<InventoryController>().TempItems);
        Assert.False(vault.Find("Game/Control")!.ActiveSelf); // hidden while the keypad grows
        _f.H.AdvanceSeconds(0.4);
        Assert.True(vault.Find("Game/Control")!.ActiveSelf);
        // Compared exactly, so the tween has to finish on its end value and not merely near it.
        Assert.Equal(new Vector2(1.1f, 1.1f), vault.Find("Keypad")!.LocalScale);
        return vault;
    }

    [Fact]
    public void The_vault_opens_with_the_right_code_and_the_win_is_recorded()
    {
        var vault = OpenTheVault();
        // The order is the code: three colours, then Enter to submit them. Nothing here calls
        // LevelWin; the level itself has to bring up the win.
        foreach (var button in new[] { "Blue", "Red", "Green", "Enter" }) Click(vault, "Keypad/" + button);
        Assert.True(_game.Find("UIRoot/Win")!.ActiveSelf);
        Assert.Equal(["1-1"], Saved().listEndingString);
        Assert.Equal(0, Saved().passMaxLevelIndex);
        Assert.True(EndingShown(1));
        Assert.Empty(_f.H.Exceptions);
    }

    [Fact]
    public void A_wrong_code_sets_the_alarm_off_and_the_loss_still_records_its_ending()
    {
        var vault = OpenTheVault();
        foreach (var button in new[] { "Red", "Enter" }) Click(vault, "Keypad/" + button);
        Assert.True(_game.Find("UIRoot/Lose")!.ActiveSelf);
        // Screen and stored order must both be empty after the failure, or old presses would count
        // towards the next try.
        Assert.Equal("", vault.Find("Keypad/Screen")!.GetComponent<Text>()!.Content);
        Assert.Empty(vault.Find("Keypad/Enter")!.GetComponent<Whimsy.Game.Nodes.ClickOrderCheck>()!.currentOrder);
        Assert.Equal(["1-2"], Saved().listEndingString);
        // Here -1 means that no level has been passed: a loss saves its ending but no progress.
        Assert.Equal(-1, Saved().passMaxLevelIndex);
        Assert.Equal((false, true), (EndingShown(1), EndingShown(2)));
        Assert.Empty(_f.H.Exceptions);
    }

    // Level 22 from the shipped content, started with its button; the bot below plays it.
    private (SceneObject Level, GameManager_22 Game) StartLevel22(int seed)
    {
        var level = Open("levels/22/level.yaml", Whimsy.Testing.RepoPaths.Content);
        var game = level.GetComponent<GameManager_22>()!;
        // Set before the start button is clicked, so the whole run draws from the seeded sequence
        // and repeats from one test run to the next.
        game.Dice = new Random(seed);
        Click(level, "StartButton");
        Assert.False(level.Find("StartButton")!.ActiveSelf);
        return (level, game);
    }

    /// <summary>
    /// Picks the nearest of the five columns by horizontal distance. On a tie MinBy keeps the
    /// first, so distances 3, 1, 1, 3, 5 give column 1.
    /// </summary>
    private static int ColumnOf(SceneObject level, SceneObject piece)
        => Enumerable.Range(0, 5).MinBy(k => Math.Abs(level.Find($"View/主角/列{k}")!.WorldPosition.X - piece.WorldPosition.X));

    // Each frame: step one column towards the lowest falling piece of the kind sought.
    private void Chase(SceneObject level, GameManager_22 game, string kind, Func<bool> until, double seconds = 80)
    {
        // Counts 60 frames to a second, so the default of 80 allows 4800 steps. Running out raises
        // no error; the caller's own checks must notice that the goal was not reached.
        for (var frame = 0; frame < seconds * 60 && !until(); frame++)
        {
            // The smallest Y is the piece nearest the ground. With none falling this is null and
            // the bot stands still for the frame.
            var lowest = level.Find("View/Spawn")!.GetDescendants().Where(o => o.Name == kind).MinBy(o => o.WorldPosition.Y);
            if (lowest is not null)
            {
                // At most one column per frame: from column 4 to a piece over column 1 takes three
                // frames, and the target is chosen anew in each.
                var column = ColumnOf(level, lowest);
                if (column < game.nLocationIndex) game.MoveLeft();
                else if (column > game.nLocationIndex) game.MoveRight();
            }
            _f.H.Step();
        }
    }

    [Fact]
    public void Level_22_is_won_by_catching_ten_books_then_pausing_and_stepping_off_the_edge()
    {
        var (level, game) = StartLevel22(seed: 7);
        // Also stops on a loss, so that the next line can report a bad seed instead of a missing
        // book.
        Chase(level, game, "Book", () => game.nCurrentBookNum == 10 || level.Find("Lose")!.ActiveSelf);
        Assert.False(level.Find("Lose")!.ActiveSelf, "the bot lost: pick another seed");
        Assert.True(level.Find("View/一排老师头")!.ActiveSelf);

        Click(level, "PauseButton");
        Assert.Equal(0f, _f.H.Engine.Clock.TimeScale);
        // Taken before the clicks change the index. From column 3, three clicks reach column 0 and
        // the fourth steps off the edge.
        var steps = game.nLocationIndex + 1;
        for (var i = 0; i < steps; i++) Click(level, "Left");
        _f.H.AdvanceSeconds(2);                        // the student runs out of the door, then the panel
        Assert.Equal(1f, _f.H.Engine.Clock.TimeScale);
        Assert.True(_game.Find("UIRoot/Win")!.ActiveSelf);
        Assert.Equal(["22-1"], Saved().listEndingString);
        Assert.Empty(_f.H.Exceptions);
    }

    [Theory]
    [InlineData("Book", false)] // standing still, a book lands beside the character
    [InlineData("Head", true)]  // running under the first head
    public void Level_22_is_lost_by_missing_a_book_or_catching_a_head(string chased, bool boom)
    {
        var (level, game) = StartLevel22(seed: 1);
        // The explosion marks the moment a head hits, so the chase ends there; the other case
        // never moves and just lets time pass.
        if (chased == "Head") Chase(level, game, "Head", () => level.Find("View/主角/主角本体/爆炸")!.ActiveSelf);
        else _f.H.AdvanceSeconds(20);
        _f.H.AdvanceSeconds(2);                        // the student squashed, then the panel
        Assert.True(level.Find("Lose")!.ActiveSelf);
        Assert.Equal(boom, level.Find("View/主角/主角本体/爆炸")!.ActiveSelf);
        Assert.True(_game.Find("UIRoot/Lose")!.ActiveSelf);
        // Both ways of losing record the same ending; only the explosion tells them apart.
        Assert.Equal(["22-2"], Saved().listEndingString);
        Assert.Empty(_f.H.Exceptions);
    }
}
