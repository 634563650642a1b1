using Whimsy.Engine.Drawing;

namespace Whimsy.Game.Core;

/// <summary>One ending of the story.</summary>
public sealed class EndingInfo : IdHolder
{
    /// <summary>The ending's number within its level.</summary>
    public int EndingId;

    /// <summary>The ending's title.</summary>
    public string EndingName = string.Empty;

    /// <summary>The ending's description.</summary>
    public string EndingDes = string.Empty;

    /// <summary>The ending's picture.</summary>
    public Sprite? EndingSprite;
}
