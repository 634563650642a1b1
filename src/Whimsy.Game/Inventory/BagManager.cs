using System.Globalization;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Items;

namespace Whimsy.Game.Inventory;

/// <summary>
/// The bag bar: the children of "Grids" show the held items in order, from the first slot, with
/// no gaps; the pick-up panel "GetItemPanel" beside it shows each new item and hides "Game/Control".
/// The slots start as the scene lays them out (the level template hides them all); a new item
/// fills and shows its own slot, and using an item up closes the slots up.
/// </summary>
public sealed class BagManager : Component
{
    [Inject] private InventoryController? _ic;

    // What the slots show, kept in step with the messages: after any removal the slots close up,
    // so a slot's place among the active slots is always the index of the item it shows.
    private readonly List<ItemInfo> _shown = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        var ic = _ic ?? throw new InvalidOperationException($"The bag on {SceneObject.Path}: the inventory service was not injected.");
        ic.DeleteAllTempItem();
        AddDisposable(Engine.Bus.Subscribe<InventoryController.AddItem>(OnAddItem));
        AddDisposable(Engine.Bus.Subscribe<string>(OnText));
    }

    /// <summary>Shows <paramref name="item"/> on the pick-up panel, by its name in the current language, and hides the game controls.</summary>
    public void ShowItemPanel(ItemInfo item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var around = SceneObject.Parent ?? throw new InvalidOperationException($"The bag on {SceneObject.Path} needs a parent holding \"GetItemPanel\".");
        var panel = around.Find("GetItemPanel") ?? throw new InvalidOperationException($"The bag on {SceneObject.Path} has no sibling \"GetItemPanel\".");
        if (panel.Find("View/txtItem")?.GetComponent<Text>() is { } name)
            name.Content = MultiLanguageDataMgr.For(Engine)?.GetString(item.Name) ?? item.Name;
        if (panel.Find("View/imgItem")?.GetComponent<Image>() is { } picture) picture.Sprite = item.ItemSprite;
        panel.SetActive(true);
        around.Find("Game/Control")?.SetActive(false);
    }

    private SceneObject Grids => SceneObject.Find("Grids") ?? throw new InvalidOperationException($"The bag on {SceneObject.Path} has no \"Grids\" child.");

    private void OnAddItem(InventoryController.AddItem added)
    {
        if (added.ItemIndex >= Grids.Children.Count)
            throw new InvalidOperationException($"The bag on {SceneObject.Path} has {Grids.Children.Count} slots and cannot hold item {added.ItemIndex + 1} ({added.ItemInfo.Name}).");
        ShowItemPanel(added.ItemInfo);
        _shown.Insert(Math.Min(added.ItemIndex, _shown.Count), added.ItemInfo);
        var slot = Grids.Children[added.ItemIndex];
        if (slot.GetComponent<Image>() is { } image) image.Sprite = added.ItemInfo.ItemSprite;
        slot.SetActive(true);
    }

    private void OnText(string text)
    {
        if (!text.StartsWith(InventoryController.DeleteItemMessage, StringComparison.Ordinal)) return;
        if (!int.TryParse(text.AsSpan(InventoryController.DeleteItemMessage.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var k)) return;
        if (k >= _shown.Count) return;
        _shown.RemoveAt(k);
        CloseUp();
    }

    // After a removal: the slots close up over the gap and the ones left over are hidden.
    private void CloseUp()
    {
        var slots = Grids.Children;
        for (var i = 0; i < slots.Count; i++)
        {
            var holds = i < _shown.Count;
            if (holds && slots[i].GetComponent<Image>() is { } image) image.Sprite = _shown[i].ItemSprite;
            slots[i].SetActive(holds);
        }
    }
}
