namespace Whimsy.Engine.Animation;

/// <summary>A move between animator states: on <see cref="Trigger"/>, or at the end of <see cref="From"/>'s clip when there is no trigger.</summary>
public sealed record AnimatorTransition(string From, string To, string? Trigger = null)
{
    /// <summary>An empty transition, for content files.</summary>
    public AnimatorTransition() : this(string.Empty, string.Empty) { }
}
