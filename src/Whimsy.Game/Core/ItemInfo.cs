using Whimsy.Engine.Drawing;

namespace Whimsy.Game.Core;

/// <summary>One collectable item. Its key is the asset's name, which is its Chinese display name.</summary>
public sealed class ItemInfo : IdHolder
{
    /// <summary>The item's number in the gallery.</summary>
    public int ItemId;

    /// <summary>The item's picture.</summary>
    public Sprite? ItemSprite;

    /// <summary>
    /// A keepsake stays in the bag: no UseItemCheck needs to take it, and the level lint does not
    /// ask for one.
    /// </summary>
    public bool Keepsake;
}
