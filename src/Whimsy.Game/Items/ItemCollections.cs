/*
 * Supplies the item-specific half of a gallery page whose flow runs in the base class. On
 * creation, the base parses the table and calls MakeEntry for a row while a free cell remains,
 * with LevelOf giving the cell's badge number. A "GetItem" message plus key, or a saved key on
 * "UpdateView", leads to ShowUnlocked; a published cell leads to OpenPanel. Chinese names link
 * table rows, asset files and saved progress, so the three must agree.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Items;

/// <summary>The items page of the gallery ("道具Root/道具图Mask/Root", "ItemInfoPanel", dots in "道具页小点").</summary>
public sealed class ItemCollections : BaseCollections<ItemCollection, ItemCollectionGrid>
{
    /// <summary>The info panel ("ItemInfoPanel").</summary>
    public SceneObject? itemInfoPanel;

    /// <summary>The item description table.</summary>
    public TextAsset? txtItemDes;

    /// <summary>The parsed table, by Chinese name.</summary>
    public Dictionary<string, Dictionary<string, string>> dictItemDes = new();

    [Inject] private AssetStore? _assets;

    /// <inheritdoc />
    protected override string RootPath => "道具Root/道具图Mask/Root";

    /// <inheritdoc />
    protected override string PanelPath => "ItemInfoPanel";

    /// <inheritdoc />
    protected override string DotsPath => "道具页小点";

    /// <inheritdoc />
    protected override string KeyColumn => "中文名称";

    /// <inheritdoc />
    protected override string UnlockWord => "GetItem";

    /// <inheritdoc />
    protected override TextAsset? TableAsset => txtItemDes;

    /// <inheritdoc />
    protected override SceneObject? InfoPanel
    {
        get => itemInfoPanel;
        set => itemInfoPanel = value;
    }

    /// <inheritdoc />
    protected override Dictionary<string, Dictionary<string, string>> Descriptions
    {
        // Must hand back the stored dictionary itself, because the base fills it row by row
        // through this getter.
        get => dictItemDes;
        set => dictItemDes = value;
    }

    /// <summary>Opens the info panel for <paramref name="entry"/>: its picture first, then its name and description.</summary>
    public void ShowItemInfoPanel(ItemCollection entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // Assigned even when null, so the previous item's picture does not linger.
        if (itemInfoPanel?.Find("View/imgItem")?.GetComponent<Image>() is { } picture) picture.Sprite = entry.spCollection;
        FillPanel(itemInfoPanel, dictItemDes, entry.strName);
        // FillPanel only sets texts, so the panel becomes visible here, after its contents are in
        // place.
        itemInfoPanel?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OpenPanel(ItemCollection entry) => ShowItemInfoPanel(entry);

    /// <inheritdoc />
    protected override List<string> SavedKeys(GameData data) => data.listItemInfoString;

    /// <inheritdoc />
    protected override string KeyOf(ItemCollection entry) => entry.strName;

    /// <inheritdoc />
    protected override int? LevelOf(ItemCollection entry) => entry.itemInfo is { ItemId: >= 100 } info ? info.ItemId / 100 : null;

    /// <inheritdoc />
    protected override ItemCollection MakeEntry(string key)
    {
        var path = $"resources/Items/{key}.yaml";
        // A row without an asset file still gets an entry, with no picture and no level. With one,
        // ItemId 1203 gives level 12, while 99 gives none.
        var info = _assets is not null && File.Exists(Path.Combine(_assets.ContentRoot, path)) ? _assets.Load<ItemInfo>(path) : null;
        return new ItemCollection(key, info);
    }

    /// <inheritdoc />
    protected override void ShowUnlocked(SceneObject cell, ItemCollection entry)
    {
        // Runs again at every refresh for saved keys, so these steps must stay repeatable.
        cell.Find("imgBg")?.SetActive(true);
        if (cell.Find("imgItem") is not { } item) return;
        item.SetActive(true);
        if (item.GetComponent<Image>() is { } image) image.Sprite = entry.spCollection;
    }
}
