using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Items;

/// <summary>The items page of the gallery.</summary>
public sealed class ItemCollections : BaseCollections
{
    /// <summary>The cell container ("道具Root/道具图Mask/Root").</summary>
    public SceneObject? root;

    /// <summary>The info panel ("ItemInfoPanel").</summary>
    public SceneObject? itemInfoPanel;

    /// <summary>The item description table.</summary>
    public TextAsset? txtItemDes;

    /// <summary>The cell made for each row of the table (Grid1, Grid2, … six to a page); unset: the page's own Grid cells are filled in order.</summary>
    public ObjectTemplate? cellTemplate;

    /// <summary>The dot made for each page in the dot row ("道具页小点").</summary>
    public ObjectTemplate? dotTemplate;

    /// <summary>The parsed table, by Chinese name.</summary>
    public Dictionary<string, Dictionary<string, string>> dictItemDes = new();

    [Inject] private PlayerManager? _pm;

    [Inject] private AssetStore? _assets;

    /// <summary>Opens the info panel for <paramref name="entry"/>.</summary>
    public void ShowItemInfoPanel(ItemCollection entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (itemInfoPanel?.Find("View/imgItem")?.GetComponent<Image>() is { } picture) picture.Sprite = entry.spCollection;
        FillPanel(itemInfoPanel, dictItemDes, entry.strName);
        itemInfoPanel?.SetActive(true);
    }

    /// <summary>Unlocks the last cell showing <paramref name="key"/>.</summary>
    public void UnlockGrid(string key)
    {
        var cell = Cells(root).LastOrDefault(c => c.GetComponent<ItemCollectionGrid>()?.itemCollection?.strName == key);
        if (cell?.GetComponent<ItemCollectionGrid>()?.itemCollection is not { } entry) return;
        entry.bIsUnlock = true;
        cell.Find("imgBg")?.SetActive(true);
        OpenCell(cell);
        if (cell.Find("imgItem") is { } item)
        {
            item.SetActive(true);
            if (item.GetComponent<Image>() is { } image) image.Sprite = entry.spCollection;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        root = SceneObject.Find("道具Root/道具图Mask/Root");
        itemInfoPanel = SceneObject.Find("ItemInfoPanel");
        dictItemDes = new(StringComparer.Ordinal);
        var table = txtItemDes is null ? new Dictionary<string, Dictionary<string, string>>() : ParseTable(txtItemDes.Text, "中文名称", txtItemDes.Path);
        var cells = cellTemplate is not null && root is not null
            ? GalleryGrid.Build(root, cellTemplate, table.Count, SceneObject.Find("道具页小点"), dotTemplate)
            : Cells(root);
        foreach (var (key, row) in table)
        {
            dictItemDes[key] = row;
            var free = cells.Select(c => c.GetComponent<ItemCollectionGrid>()).FirstOrDefault(g => g is { itemCollection: null });
            if (free is null) continue;
            var entry = new ItemCollection(key, LoadItem(key));
            free.itemCollection = entry;
            listCollection.Add(entry);
        }
        AddDisposable(Engine.Bus.Subscribe<string>(OnUnlock));
        AddDisposable(Engine.Bus.Subscribe<SceneObject>(cell =>
        {
            if (cell.GetComponent<ItemCollectionGrid>() is { itemCollection: { } entry } && Cells(root).Contains(cell)) ShowItemInfoPanel(entry);
        }));
        AddDisposable(Engine.Bus.Subscribe<string>(OnRefresh));
        SceneObject.SetActive(false);
    }

    private ItemInfo? LoadItem(string key)
    {
        var path = $"resources/Items/{key}.yaml";
        return _assets is not null && File.Exists(Path.Combine(_assets.ContentRoot, path)) ? _assets.Load<ItemInfo>(path) : null;
    }

    private void OnUnlock(string message)
    {
        if (!BusText.TryRest(message, "GetItem", out var key)) return;
        if (listCollection.OfType<ItemCollection>().FirstOrDefault(e => e.strName == key) is not { bIsUnlock: false }) return;
        UnlockGrid(key);
        if (_pm is null) return;
        _pm.gameData.listItemInfoString.Add(key);
        _pm.gameData.SaveData();
    }

    private void OnRefresh(string message)
    {
        if (!message.StartsWith("UpdateView", StringComparison.Ordinal) || _pm is null) return;
        foreach (var key in _pm.gameData.listItemInfoString.ToArray()) UnlockGrid(key);
    }
}
