using System.Globalization;
using Whimsy.Engine.Messaging;
using Whimsy.Game.Core;

namespace Whimsy.Game.Inventory;

/// <summary>
/// The items in the bag, in pick-up order (not saved). Every change is announced before it is
/// made, so the bag view is updated first.
/// </summary>
public sealed class InventoryController
{
    private readonly MessageBus _bus;

    /// <summary>An item entered the bag; <paramref name="ItemIndex"/> is the number held before it, the slot that shows it.</summary>
    public sealed record AddItem(ItemInfo ItemInfo, int ItemIndex);

    /// <summary>The text that announces a removal; the item's index follows it.</summary>
    public const string DeleteItemMessage = "DeleteItem";

    /// <summary>A service over the game's items, announcing on <paramref name="bus"/>.</summary>
    public InventoryController(IReadOnlyList<ItemInfo> items, MessageBus bus)
    {
        Items = [.. items ?? throw new ArgumentNullException(nameof(items))];
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
    }

    /// <summary>Every item of the game.</summary>
    public List<ItemInfo> Items { get; }

    /// <summary>The items now held, in pick-up order; the same item may be held more than once.</summary>
    public List<ItemInfo> TempItems { get; private set; } = new();

    /// <summary>Puts <paramref name="item"/> in the bag.</summary>
    public void GetItem(ItemInfo item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _bus.Publish(new AddItem(item, TempItems.Count));
        TempItems.Add(item);
    }

    /// <summary>Takes the first held <paramref name="item"/> out of the bag.</summary>
    public void DeleteItem(ItemInfo item)
    {
        var k = TempItems.IndexOf(item);
        if (k < 0) throw new InvalidOperationException($"The bag does not hold {item?.Name ?? "no item"}; only held items can be used up.");
        _bus.Publish(DeleteItemMessage + k.ToString(CultureInfo.InvariantCulture));
        TempItems.RemoveAt(k);
    }

    /// <summary>Empties the bag without announcing it.</summary>
    public void DeleteAllTempItem() => TempItems = new List<ItemInfo>();

    /// <summary>The service has nothing to start.</summary>
    public void Initialize()
    {
    }
}
