/*
 * Opens the real game scene and checks what it built against expectations worked out from the
 * content tables themselves. Keys supplies the rows, ExpectedPages and ExpectedDots turn a row
 * count into text, and Layout and Xy write the live objects in the same form, so one string
 * comparison covers names, order and positions together. Since the counts come from the tables, a
 * new row needs no edit here unless it touches the values pinned as literals. The last two tests
 * also act on the scene: one publishes an ending, the other opens the gallery and clicks its dots.
 */
using System.Numerics;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The gallery's cells, page dots and the level buttons' ending stars are made from the merged
/// tables when the game scene loads; for today's rows they must come out where the hand-written
/// ones were: same names, pages and positions.
/// </summary>
public sealed class GeneratedGalleryTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    /// <summary>
    /// xUnit makes a new instance for each fact and each InlineData row, so every case gets its own
    /// scene objects, and a cell unlocked or a page turned in one is not seen by the next.
    /// </summary>
    public GeneratedGalleryTests() => _game.OpenGameScene();

    private EngineHarness _h => _game.Harness;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Throws with the path in the message, so a renamed object shows up by name and not as a null
    /// reference further on.
    /// </summary>
    private SceneObject Gallery(string path) => _h.Engine.FindByPath("GameScreen/PanelRoot/Gallery/" + path)
        ?? throw new Xunit.Sdk.XunitException($"no {path} in the gallery");

    // page/cell and its position on the page, as the hand-written scene had them
    private static string Layout(SceneObject root)
        => string.Join(" ", root.Children.Select(page => $"{page.Name}@{Xy(page.LocalPosition)}[{string.Join(" ", page.Children.Select(c => $"{c.Name}@{Xy(c.LocalPosition)}"))}]"));

    /// <summary>
    /// Rounds to whole units, so float noise cannot fail a comparison, but neither can a shift of
    /// less than half a unit.
    /// </summary>
    private static string Xy(Vector2 v) => $"{v.X:0},{v.Y:0}";

    /// <summary>
    /// Indexed by cell number modulo 6: two columns 320 apart, then three rows 280 apart, filled
    /// left to right. The seventh cell starts again at the first spot, on the next page.
    /// </summary>
    private static readonly (int X, int Y)[] CellSpots = [(-160, 250), (160, 250), (-160, -30), (160, -30), (-160, -310), (160, -310)];

    /// <summary>
    /// Keeps table order and duplicates, because callers use both the count and the sequence; a row
    /// without the key throws.
    /// </summary>
    private static List<string> Keys(string table, string key)
        => Newtonsoft.Json.JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(TextTables.Read(RepoPaths.Content, "texts/" + table))!.Select(r => r[key]).ToList();

    // The hand-written pages: six cells a page at fixed spots, pages 700 apart, named Grid1… in table order.
    private static string ExpectedPages(int cells)
        => string.Join(" ", Enumerable.Range(0, (cells + 5) / 6).Select(p =>
            $"Page{p}@{700 * p},0[{string.Join(" ", Enumerable.Range(p * 6, Math.Min(6, cells - p * 6)).Select(i => $"Grid{i + 1}@{CellSpots[i % 6].X},{CellSpots[i % 6].Y}"))}]"));

    // One dot a page, 36 apart around the middle, the white dot on the first.
    private static string ExpectedDots(int cells)
    {
        // Adding 5 before dividing rounds up: 6 cells give 1 page, 7 give 2. An empty table still
        // expects one dot, although ExpectedPages then expects no page.
        var pages = Math.Max(1, (cells + 5) / 6);
        // Three pages give -36, 0 and 36; two give -18 and 18.
        var dots = Enumerable.Range(0, pages).Select(k => $"Dot{k}@{Xy(new Vector2((k - (pages - 1) / 2f) * 36, 0))}");
        // The white dot is written last, so it must also be the last child of the row.
        return string.Join(" ", dots) + $" 白点@{Xy(new Vector2(-(pages - 1) / 2f * 36, 0))}";
    }

    [Fact]
    public void Ending_and_item_cells_and_page_dots_sit_where_the_hand_written_ones_did()
    {
        var endingKeys = Keys("endings.json", "结局ID");
        var itemKeys = Keys("items.json", "中文名称");
        Assert.Equal(ExpectedPages(endingKeys.Count), Layout(Gallery("EndingsPage/结局Root/结局图Mask/Root")));
        Assert.Equal(ExpectedDots(endingKeys.Count), string.Join(" ", Gallery("EndingsPage/结局页小点").Children.Select(d => $"{d.Name}@{Xy(d.LocalPosition)}")));
        Assert.Equal(ExpectedPages(itemKeys.Count), Layout(Gallery("ItemsPage/道具Root/道具图Mask/Root")));
        Assert.Equal(ExpectedDots(itemKeys.Count), string.Join(" ", Gallery("ItemsPage/道具页小点").Children.Select(d => $"{d.Name}@{Xy(d.LocalPosition)}")));

        // each cell holds its row's entry, in table order, with the cell's parts from the template
        var endings = Gallery("EndingsPage").GetComponent<Whimsy.Game.Items.EndingCollections>()!;
        Assert.Equal(endingKeys, endings.listCollection.Select(e => ((Whimsy.Game.Items.EndingCollection)e).strId));
        Assert.Equal(["1-1", "1-2", "2-1", "2-2"], endingKeys.Take(4));
        // Subtracting 1 first keeps a full page right: cell 12 is on Page1, where 12 / 6 would
        // point to Page2.
        Assert.NotNull(Gallery($"EndingsPage/结局Root/结局图Mask/Root/Page{(endingKeys.Count - 1) / 6}/Grid{endingKeys.Count}/imgEnd"));
    }

    [Fact]
    public void A_level_button_gets_one_star_per_ending_row_of_its_level()
    {
        var endingKeys = Keys("endings.json", "结局ID");
        var levels = _h.Engine.FindByPath("GameScreen/UIRoot/SelectLevelPanel/Pages/Mask/root")!;
        var buttons = levels.Children.SelectMany(p => p.Children).ToList();
        Assert.Equal(30, buttons.Count);
        foreach (var button in buttons)
        {
            // The dash in the prefix keeps level 1 from also counting the endings of level 10,
            // such as 10-1.
            var count = endingKeys.Count(k => k.StartsWith(button.Name + "-", StringComparison.Ordinal));
            // Stars are 52 apart around the middle. With no endings both strings are empty, so the
            // button must have a Star object without children.
            var expected = string.Join(" ", Enumerable.Range(1, count).Select(e => $"Star{e}@{Xy(new Vector2((e - (count + 1) / 2f) * 52, 0))}"));
            var stars = string.Join(" ", button.Find("Star")!.Children.Select(s => $"{s.Name}@{Xy(s.LocalPosition)}"));
            Assert.Equal(expected, stars);
        }
        // A literal check beside the computed one, so a mistake in the formula above cannot hide:
        // for two stars, (1 - 1.5) * 52 is -26.
        Assert.Equal("Star1@-26,0 Star2@26,0", string.Join(" ", buttons.Single(b => b.Name == "1").Find("Star")!.Children.Select(s => $"{s.Name}@{Xy(s.LocalPosition)}")));
        Assert.NotNull(buttons.Single(b => b.Name == "22").Find("Star/Star2/imgStarCheck"));

        // a level still being made says so on its button instead
        var beingMade = Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "*.yaml")
            .Where(f => File.ReadAllText(f).Contains("coming_soon.yaml", StringComparison.Ordinal))
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet();
        foreach (var button in buttons)
            Assert.Equal(beingMade.Contains(button.Name), button.Find("Soon") is not null);
    }

    [Fact]
    public void Every_cell_locked_or_not_wears_the_number_of_the_level_its_entry_is_found_in()
    {
        // an ending's level begins its key; an item's is its gallery number's hundreds (its row sits in that level's folder)
        var itemLevels = Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "items.json", SearchOption.AllDirectories)
            .SelectMany(f => Newtonsoft.Json.JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(File.ReadAllText(f))!
                .Select(r => (Key: r["中文名称"], Level: int.Parse(Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(f)))!, System.Globalization.CultureInfo.InvariantCulture))))
            .ToDictionary(r => r.Key, r => r.Level);
        var endingCells = Gallery("EndingsPage/结局Root/结局图Mask/Root").Children.SelectMany(p => p.Children).ToList();
        var itemCells = Gallery("ItemsPage/道具Root/道具图Mask/Root").Children.SelectMany(p => p.Children).ToList();
        // Without this an empty gallery would skip the item loop and pass.
        Assert.NotEmpty(itemCells);
        foreach (var cell in endingCells)
        {
            var id = cell.GetComponent<Whimsy.Game.Items.EndingCollectionGrid>()!.Entry!.strId;
            // Takes the text before the dash, so 30-1 expects badge 30.
            Assert.Equal(id[..id.IndexOf('-', StringComparison.Ordinal)], Badge(cell));
        }
        foreach (var cell in itemCells)
            Assert.Equal(itemLevels[cell.GetComponent<Whimsy.Game.Items.ItemCollectionGrid>()!.Entry!.strName].ToString(System.Globalization.CultureInfo.InvariantCulture), Badge(cell));

        // unlocking a cell keeps its badge
        _h.Engine.Bus.Publish("ending30-1");
        // Gives the engine a frame after the message before the same cell objects are read again.
        _h.Step();
        Assert.Equal("30", Badge(endingCells.Single(c => c.GetComponent<Whimsy.Game.Items.EndingCollectionGrid>()!.Entry!.strId == "30-1")));
    }

    private static string Badge(SceneObject cell)
    {
        var badge = cell.Find("Level") ?? throw new Xunit.Sdk.XunitException($"{cell.Path} has no level badge");
        // Looks at the badge's own flag, so a closed panel above it does not matter.
        Assert.True(badge.ActiveSelf, $"{cell.Path}'s badge is hidden");
        return badge.Find("Number")!.GetComponent<Whimsy.Engine.UI.Text>()!.Content;
    }

    [Theory]
    [InlineData("EndingsPage", "结局Root", "结局页小点")]
    [InlineData("ItemsPage", "道具Root", "道具页小点")]
    public void Tapping_a_page_dot_turns_to_its_page(string page, string list, string dots)
    {
        // The gallery and the page under test are switched on, and a frame run, before any dot is
        // clicked.
        _h.Engine.FindByPath("GameScreen/PanelRoot/Gallery")!.SetActive(true);
        Gallery(page).SetActive(true);
        _h.Step();
        var row = Gallery($"{page}/{dots}");
        var pages = Gallery($"{page}/{list}").GetComponent<PagedRoot>()!;
        // Counts only the numbered dots, leaving out the white one; three dots make the last index
        // 2.
        var last = row.Children.Count(d => d.Name.StartsWith("Dot", StringComparison.Ordinal)) - 1;
        // The last page comes first, since a tap on Dot0 proves little while page 0 is already
        // showing.
        foreach (var target in new[] { last, 0 })
        {
            _h.Click(row.Find("Dot" + target)!);
            _h.AdvanceSeconds(PagedRoot.SnapSeconds + 0.1);
            Assert.Equal(target, pages.CurrentPageIndex);
            // The strip moves left by one page width per page, so the index alone is not trusted;
            // the tolerance of 1 allows for where the slide comes to rest.
            Assert.Equal(-SelectItemRootManager.GalleryPageWidth * target, pages.root!.LocalPosition.X, 1f);
            Assert.Equal(row.Find("Dot" + target)!.WorldPosition, row.Find("白点")!.WorldPosition);
        }
    }
}
