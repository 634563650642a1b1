namespace Whimsy.Engine.Animation;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>From the start again.</summary>
    Restart,

    /// <summary>Back and forth.</summary>
    Yoyo,
}
