using System.Globalization;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.MiniGames;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The whole game from one fresh save, as a player who finds everything: every made level in
/// order, each of its endings by its walkthrough (the win last, so the next level opens), level 22
/// by a scripted player, then the ending level, which must be open by then; at the end every
/// ending and every item is in the gallery.
/// </summary>
public sealed class WholeGameTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    private GameData Data => _game.Services.Get<PlayerManager>().gameData;

    private static List<string> Keys(string table, string key)
        => Newtonsoft.Json.JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(TextTables.Read(RepoPaths.Content, "texts/" + table))!.Select(r => r[key]).ToList();

    [Fact]
    public void A_fresh_save_plays_through_every_level_to_the_ending_level_and_fills_the_gallery()
    {
        _game.OpenGameScene();
        var endings = Keys("endings.json", "结局ID");
        for (var n = 1; n <= 29; n++)
        {
            var folder = Path.Combine(RepoPaths.Content, "levels", n.ToString("00", CultureInfo.InvariantCulture));
            if (n == 22) PlayLevel22();
            else if (Directory.Exists(Path.Combine(folder, "walkthroughs")))
            {
                // the lose endings first, the win last
                foreach (var file in Directory.GetFiles(Path.Combine(folder, "walkthroughs"), "*.yaml").OrderBy(f => f.EndsWith("-1.yaml", StringComparison.Ordinal)).ThenBy(f => f, StringComparer.Ordinal))
                {
                    _game.PlayOn(Path.GetRelativePath(RepoPaths.Content, file).Replace('\\', '/'));
                    _game.BackToLevelList();
                }
            }
            else Assert.Fail($"level {n} has no walkthroughs");
            Assert.True(Data.passMaxLevelIndex >= n - 1, $"level {n} is not marked won");
            if (n < 29) Assert.True(Data.unlockMaxLevelIndex >= n, $"level {n + 1} did not open after level {n}");
            foreach (var ending in endings.Where(e => e.StartsWith(n + "-", StringComparison.Ordinal)))
                Assert.True(Data.listEndingString.Contains(ending), $"the ending {ending} was not reached");
        }

        Assert.Equal(29, Data.unlockMaxLevelIndex);                    // every other ending found: the ending level is open
        _game.PlayOn("levels/30/walkthroughs/30-1.yaml");

        var page = EndingCollections.For(H.Engine)!;
        Assert.All(page.listCollection, e => Assert.True(e.bIsUnlock, $"the gallery still hides the ending {((EndingCollection)e).strId}"));
        var items = H.Find("GameScreen/PanelRoot/Gallery/ItemsPage").GetComponent<ItemCollections>()!;
        Assert.All(items.listCollection, e => Assert.True(e.bIsUnlock, $"the gallery still hides the item {e.strName}"));
        Assert.Equal(Keys("items.json", "中文名称").Order(), Data.listItemInfoString.Distinct().Order());
        Assert.Empty(H.Exceptions);
    }

    // Catch ten books by always stepping under the lowest one, then pause and step off the edge.
    private void PlayLevel22()
    {
        var level = _game.OpenFromLevelList(22);
        var game = level.GetComponent<GameManager_22>()!;
        game.Dice = new Random(7);
        H.Click(level.Find("StartButton")!);
        for (var frame = 0; frame < 80 * 60 && game.nCurrentBookNum < 10 && !level.Find("Lose")!.ActiveSelf; frame++)
        {
            var lowest = level.Find("View/Spawn")!.GetDescendants().Where(o => o.Name == "Book").MinBy(o => o.WorldPosition.Y);
            if (lowest is not null)
            {
                var column = Enumerable.Range(0, 5).MinBy(k => Math.Abs(level.Find($"View/主角/列{k}")!.WorldPosition.X - lowest.WorldPosition.X));
                if (column < game.nLocationIndex) game.MoveLeft();
                else if (column > game.nLocationIndex) game.MoveRight();
            }
            H.Step();
        }
        Assert.Equal(10, game.nCurrentBookNum);
        H.Click(level.Find("PauseButton")!);
        var steps = game.nLocationIndex + 1;
        for (var i = 0; i < steps; i++) H.Click(level.Find("Left")!);
        H.AdvanceSeconds(2);
        Assert.Contains("22-1", Data.listEndingString);

        // and its loss: a head caught
        _game.BackToLevelList();
        level = _game.OpenFromLevelList(22);
        game = level.GetComponent<GameManager_22>()!;
        game.Dice = new Random(1);
        H.Click(level.Find("StartButton")!);
        H.AdvanceSeconds(20);
        H.AdvanceSeconds(2);
        Assert.Contains("22-2", Data.listEndingString);
        _game.BackToLevelList();
    }
}
