namespace Whimsy.Engine.Animation;

/// <summary>A value at a time of a clip; <see cref="SpritePath"/> is used by sprite tracks.</summary>
public sealed record Keyframe(float Time, float Value, string? SpritePath = null);
