using Whimsy.Game.Core;

namespace Whimsy.Game.Items;

/// <summary>An item entry: its key (the Chinese name) and its item asset.</summary>
public sealed class ItemCollection : BaseCollection
{
    /// <summary>An entry for the item <paramref name="strItemName"/> whose asset is <paramref name="info"/> (null when there is none).</summary>
    public ItemCollection(string strItemName, ItemInfo? info)
    {
        strName = strItemName ?? throw new ArgumentNullException(nameof(strItemName));
        itemInfo = info;
        spCollection = info?.ItemSprite;
    }

    /// <summary>The item asset ("Items/" + key).</summary>
    public ItemInfo? itemInfo;
}
