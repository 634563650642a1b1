using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the engine's audio device: once, or looping; streamed from
/// disk when <see cref="Stream"/> is set (for music). <see cref="IsPlaying"/> turns false when a
/// one-shot clip has ended.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;

    /// <summary>The clip played.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume, 0–1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Silences the source without changing its volume.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Refresh();
        }
    }

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Refresh();
        }
    }

    /// <summary>Streams the clip from disk instead of holding it in memory (music).</summary>
    public bool Stream { get; set; }

    /// <summary>Starts playing when the component becomes active the first time.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The volume the device uses: 0 when muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Whether the clip is sounding.</summary>
    public bool IsPlaying => !IsDestroyed && Engine.Audio.Device.IsPlaying(this);

    /// <summary>Seconds into the clip.</summary>
    public float Time => Engine.Audio.Device.TimeOf(this);

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip is null || IsDestroyed) return;
        Engine.Audio.Device.Play(this);
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        if (!IsDestroyed) Engine.Audio.Device.Stop(this);
    }

    /// <summary>Pauses where it is.</summary>
    public void Pause() => Engine.Audio.Device.SetPaused(this, true);

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause() => Engine.Audio.Device.SetPaused(this, false);

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => Engine.Audio.Device.Release(this);

    private void Refresh()
    {
        if (SceneObject is not null && !IsDestroyed) Engine.Audio.Device.Refresh(this);
    }
}
