using Whimsy.Engine.Drawing;

namespace Whimsy.Game.Items;

/// <summary>One gallery entry.</summary>
public class BaseCollection
{
    /// <summary>Not used by the pages.</summary>
    public int nIndex;

    /// <summary>Whether the entry is unlocked.</summary>
    public bool bIsUnlock;

    /// <summary>Item entries: the item's key.</summary>
    public string strName = string.Empty;

    /// <summary>Not used by the pages.</summary>
    public string strDescribe = string.Empty;

    /// <summary>The picture in the cell.</summary>
    public Sprite? spCollection;

    /// <summary>Ending entries: the picture in the info panel.</summary>
    public Sprite? spDes;
}
