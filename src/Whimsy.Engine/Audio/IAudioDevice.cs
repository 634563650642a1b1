namespace Whimsy.Engine.Audio;

/// <summary>What plays audio sources: the sound card in the window, a silent model in tests.</summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="source"/>'s clip from the beginning.</summary>
    void Play(AudioSource source);

    /// <summary>Stops <paramref name="source"/> and rewinds it.</summary>
    void Stop(AudioSource source);

    /// <summary>Pauses or resumes <paramref name="source"/>.</summary>
    void SetPaused(AudioSource source, bool paused);

    /// <summary>Applies <paramref name="source"/>'s volume, mute and loop settings.</summary>
    void Refresh(AudioSource source);

    /// <summary>Whether <paramref name="source"/> is sounding (a one-shot clip stops at its end).</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>Seconds into <paramref name="source"/>'s clip.</summary>
    float TimeOf(AudioSource source);

    /// <summary>Forgets <paramref name="source"/> (it was destroyed).</summary>
    void Release(AudioSource source);

    /// <summary>Advances playback by a frame of <paramref name="unscaledDelta"/> seconds.</summary>
    void Tick(float unscaledDelta);
}
