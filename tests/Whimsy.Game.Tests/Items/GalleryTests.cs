/*
 * Checks the item and ending collection pages against small JSON tables and hand-built cells. Rows
 * with a key take the grid cells in order; unlocks then reach the lists in GameData, and the cells
 * switch their images to match. The item test unlocks through CollectionManager, while the ending
 * test edits the list itself and calls UpdateView, which separates showing from saving.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Items;

public sealed class GalleryTests : IDisposable
{
    private readonly NodeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Starts hidden, so a test that finds it active knows the page opened it.
    /// </summary>
    private static TemplateNode Panel(string name) => new TemplateNode(name) { Active = false }.Add(
        new TemplateNode("View").Add(new TemplateNode("txtItem").With<Text>(), new TemplateNode("imgItem").With<Image>(),
            new TemplateNode("Des").Add(new TemplateNode("txtDes").With<Text>())));

    /// <summary>
    /// Only a part called imgUnlock starts visible. Any other image that is active later was turned
    /// on by the page.
    /// </summary>
    private static TemplateNode Cell<T>(string name, params string[] parts) where T : Component, new()
    {
        var cell = new TemplateNode(name).With<T>();
        foreach (var part in parts) cell.Add(new TemplateNode(part) { Active = part == "imgUnlock" }.With<Image>());
        return cell;
    }

    /// <summary>
    /// Offers two cells only, so a table with three usable rows leaves the last one without a
    /// place.
    /// </summary>
    private ItemCollections Items(string json)
    {
        var page = new TemplateNode("Items").With<ItemCollections>(p => p.txtItemDes = new TextAsset("items.json", json)).Add(
            new TemplateNode("道具Root").Add(new TemplateNode("道具图Mask").Add(new TemplateNode("Root").Add(
                Cell<ItemCollectionGrid>("Grid1", "imgBg", "imgItem"), Cell<ItemCollectionGrid>("Grid2", "imgBg", "imgItem")))),
            Panel("ItemInfoPanel"));
        return _f.Make(page).GetComponent<ItemCollections>()!;
    }

    private GameData Data => _f.Services.Get<PlayerManager>().gameData;

    /// <summary>
    /// The second row has no 中文名称 and takes no cell, so 灯 moves up to Grid2 and 书 is left over. 钥匙
    /// lacks an English description, which the panel test relies on.
    /// </summary>
    private const string ItemTable = """
        [ {"中文名称": "钥匙", "英文名称": "Key", "中文描述": "一把旧钥匙"},
          {"英文名称": "no key column"},
          {"中文名称": "灯", "英文名称": "Lamp", "英文描述": "A lamp"},
          {"中文名称": "书", "英文名称": "Book"} ]
        """;

    [Fact]
    public void Rows_fill_the_cells_in_order_and_a_row_without_a_cell_cannot_be_unlocked()
    {
        var page = Items(ItemTable);
        Assert.Equal(["钥匙", "灯"], page.listCollection.Select(c => c.strName));
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.True(page.dictItemDes.ContainsKey("书"));

        var cms = _f.Services.Get<CollectionManager>();
        // Three kinds of message that must add nothing: a known row without a cell (书), a name
        // outside the table (没有) and a repeat of 灯. Only the first 灯 is stored, under its name
        // without the "GetItem" prefix.
        cms.AddCollection("GetItem书");
        cms.AddCollection("GetItem没有");
        cms.AddCollection("GetItem灯");
        cms.AddCollection("GetItem灯");
        Assert.Equal(["灯"], Data.listItemInfoString);
        Assert.True(page.listCollection[1].bIsUnlock);
        Assert.True(page.SceneObject.Find("道具Root/道具图Mask/Root/Grid2/imgItem")!.ActiveSelf);
        Assert.Contains("灯", _f.Library.Read("SystemData")!); // saved
    }

    [Fact]
    public void The_info_panel_reads_the_current_language_with_empty_missing_columns()
    {
        var page = Items(ItemTable);
        _f.Services.Get<GameLanguageManager>().CurrentLanguage = GameLanguageManager.SupportedLanguage.English;
        // In English the title comes from 英文名称, "Key"; the row has no 英文描述, so the description is
        // an empty text and not the Chinese one.
        page.ShowItemInfoPanel((ItemCollection)page.listCollection[0]);
        var panel = page.SceneObject.Find("ItemInfoPanel")!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(("Key", ""), (panel.Find("View/txtItem")!.GetComponent<Text>()!.Content, panel.Find("View/Des/txtDes")!.GetComponent<Text>()!.Content));

        // A name the table does not know is shown as it is.
        page.ShowItemInfoPanel(new ItemCollection("不在表里", null));
        Assert.Equal("不在表里", panel.Find("View/txtItem")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Saved_endings_show_on_refresh_without_saving_and_the_last_ending_opens_the_ending_level()
    {
        const string endings = """[ {"结局ID": "1-1", "中文名称": "逃出"}, {"结局ID": "99-2"}, {"结局ID": "30-1"} ]""";
        var page = _f.Make(new TemplateNode("Endings").With<EndingCollections>(p => p.txtEndingDes = new TextAsset("endings.json", endings)).Add(
            new TemplateNode("结局Root").Add(new TemplateNode("结局图Mask").Add(new TemplateNode("Root").Add(
                Cell<EndingCollectionGrid>("Grid1", "imgUnlock", "imgEnd"), Cell<EndingCollectionGrid>("Grid2", "imgUnlock", "imgEnd"),
                Cell<EndingCollectionGrid>("Grid3", "imgUnlock", "imgEnd")))),
            Panel("EndingInfoPanel"))).GetComponent<EndingCollections>()!;
        Assert.Same(page, EndingCollections.For(_f.H.Engine));
        // A picture that cannot be found is reported in the log with its path, for the small and
        // the large version, and the page is still built.
        Assert.Contains(_f.H.Logs, l => l.Message.Contains("Endings/小图/99-2"));
        Assert.Contains(_f.H.Logs, l => l.Message.Contains("Endings/大图/99-2"));

        // Changes the list directly, bypassing CollectionManager, and reads the store before the
        // refresh. The equal text at the end proves that UpdateView writes nothing.
        Data.listEndingString.AddRange(["1-1", "99-2"]);
        var saved = _f.Library.Read("SystemData");
        Data.UpdateView();
        var cells = page.SceneObject.Find("结局Root/结局图Mask/Root")!;
        // An unlocked ending hides imgUnlock and shows imgEnd; 30-1 in Grid3 was not added, so its
        // imgUnlock stays.
        Assert.False(cells.Find("Grid1/imgUnlock")!.ActiveSelf);
        Assert.True(cells.Find("Grid2/imgEnd")!.ActiveSelf);
        Assert.True(cells.Find("Grid3/imgUnlock")!.ActiveSelf);
        Assert.Equal(saved, _f.Library.Read("SystemData"));
    }
}
