using Whimsy.Engine.Content;

namespace Whimsy.Game.Levels;

/// <summary>
/// How a player reaches one ending of a level, step by step, from a fresh save: the level
/// designer's record of a solution (or of a tempting mistake), replayed by the content tests.
/// Paths name objects inside the level's template.
/// </summary>
public sealed class Walkthrough : DataAsset
{
    /// <summary>The level number.</summary>
    public int level;

    /// <summary>The ending reached ("level-n").</summary>
    public string ending = string.Empty;

    /// <summary>True when the ending is a win (the win panel shows), false for a loss.</summary>
    public bool win;

    /// <summary>What the player does, in order.</summary>
    public List<WalkthroughStep> steps = new();
}

/// <summary>One thing the player does. Set one of click, press or drag (with onto); wait may follow any of them or stand alone.</summary>
public sealed class WalkthroughStep
{
    /// <summary>Click this object.</summary>
    public string? click;

    /// <summary>Press this object and hold for <see cref="hold"/> seconds.</summary>
    public string? press;

    /// <summary>How long a press is held, in seconds.</summary>
    public float hold = 0.2f;

    /// <summary>Drag this object (a bag slot, or something in the scene)…</summary>
    public string? drag;

    /// <summary>…and drop it on this one.</summary>
    public string? onto;

    /// <summary>Seconds of game time to let pass after the step.</summary>
    public float wait;

    /// <summary>The step as a designer would say it, for test messages.</summary>
    public override string ToString()
        => click is not null ? $"click {click}" : press is not null ? $"press {press}" : drag is not null ? $"drag {drag} onto {onto}" : $"wait {wait} s";
}
