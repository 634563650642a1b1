namespace Whimsy.Engine.Audio;

/// <summary>A silent audio device that moves play positions on with unscaled time, so the logic around sound can be tested.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioSource, Voice> _voices = new();

    /// <summary>Every clip started, in order, with the volume it started at.</summary>
    public List<(string Clip, float Volume)> Started { get; } = new();

    /// <inheritdoc />
    public void Play(AudioSource source)
    {
        if (source.Clip is not { IsValid: true }) return;
        _voices[source] = new Voice { Playing = true };
        Started.Add((source.Clip.Path, source.EffectiveVolume));
    }

    /// <inheritdoc />
    public void Stop(AudioSource source) => _voices.Remove(source);

    /// <inheritdoc />
    public void SetPaused(AudioSource source, bool paused)
    {
        if (_voices.TryGetValue(source, out var v)) v.Paused = paused;
    }

    /// <inheritdoc />
    public void Refresh(AudioSource source)
    {
    }

    /// <inheritdoc />
    public bool IsPlaying(AudioSource source) => _voices.TryGetValue(source, out var v) && v.Playing && !v.Paused;

    /// <inheritdoc />
    public float TimeOf(AudioSource source) => _voices.TryGetValue(source, out var v) ? v.Time : 0f;

    /// <inheritdoc />
    public void Release(AudioSource source) => _voices.Remove(source);

    /// <inheritdoc />
    public void Tick(float unscaledDelta)
    {
        foreach (var (source, voice) in _voices)
        {
            if (!voice.Playing || voice.Paused) continue;
            var length = source.Clip?.Length ?? 0f;
            voice.Time += unscaledDelta;
            if (voice.Time < length) continue;
            if (source.Loop && length > 0f) voice.Time %= length;
            else
            {
                voice.Time = length;
                voice.Playing = false;
            }
        }
    }

    private sealed class Voice
    {
        public bool Playing;
        public bool Paused;
        public float Time;
    }
}
