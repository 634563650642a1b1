namespace Whimsy.Engine.Animation;

/// <summary>Playback of one clip: where it is, how long it is, and how fast it goes (−1 plays backwards).</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip) => Clip = clip;

    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }

    /// <summary>The clip's name.</summary>
    public string Name => Clip.Name;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;
}
