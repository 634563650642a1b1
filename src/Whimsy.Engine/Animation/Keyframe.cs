namespace Whimsy.Engine.Animation;

/// <summary>A value at a time of a clip; <see cref="SpritePath"/> is used by sprite tracks.</summary>
public sealed record Keyframe(float Time, float Value, string? SpritePath = null)
{
    /// <summary>A key at time 0 with value 0, for content files.</summary>
    public Keyframe() : this(0f, 0f) { }
}
