namespace Whimsy.Engine.Animation;

/// <summary>The keys of one property of one object of a clip; <see cref="Path"/> is relative to the animated object ("" for itself).</summary>
public sealed class ClipTrack
{
    /// <summary>The animated child, by path; empty for the object itself.</summary>
    public string Path { get; set; } = string.Empty;

    /// <summary>The animated property.</summary>
    public ClipProperty Property { get; set; }

    /// <summary>The keys, in time order.</summary>
    public List<Keyframe> Keys { get; set; } = new();
}
