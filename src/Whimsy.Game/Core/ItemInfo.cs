using Whimsy.Engine.Drawing;

namespace Whimsy.Game.Core;

/// <summary>One collectable item. Its key is the asset's name, which is its Chinese display name.</summary>
public sealed class ItemInfo : IdHolder
{
    /// <summary>The item's number in the gallery.</summary>
    public int ItemId;

    /// <summary>The item's picture.</summary>
    public Sprite? ItemSprite;
}
