using Whimsy.Engine.Drawing;

namespace Whimsy.Game.Items;

/// <summary>An ending entry: its identifier and its small and large pictures.</summary>
public sealed class EndingCollection : BaseCollection
{
    /// <summary>An entry for the ending <paramref name="id"/>.</summary>
    public EndingCollection(string id, Sprite? small, Sprite? large)
    {
        strId = id ?? throw new ArgumentNullException(nameof(id));
        spCollection = small;
        spDes = large;
    }

    /// <summary>The ending's identifier (level number, "-", ending number).</summary>
    public string strId;
}
