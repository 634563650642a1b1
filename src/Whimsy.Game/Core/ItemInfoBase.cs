using Whimsy.Engine.Drawing;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Core;

/// <summary>A declared base for item-like checkpoints; nothing derives from it or reads it yet.</summary>
public abstract class ItemInfoBase : Checkpoint
{
    /// <summary>The item's picture.</summary>
    public Sprite? ItemImage;
}
