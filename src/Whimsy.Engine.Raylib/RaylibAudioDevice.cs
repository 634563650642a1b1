/*
 * Plays each source through a Voice, which is either an alias of a sound cached per clip or a
 * music stream. Play replaces the source's voice and Refresh copies volume and loop setting onto
 * it. Tick has to run each frame, since it feeds the streams and restarts looping effects. A voice
 * whose sound has ended stays in the table until Release, Stop or the next successful Play removes
 * it.
 */
using Raylib_cs;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// The sound card through raylib. Effects are loaded once per clip and played through an alias
/// per source, so one clip can sound several times at once; streamed sources are music streams,
/// fed every frame. Raylib sounds do not loop by themselves: a looping one is restarted when it ends.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly EngineLog _log;

    public RaylibAudioDevice(EngineLog log)
    {
        _log = log;
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady) _log.LogWarning("No audio device; the game plays silently");
    }

    public bool IsReady { get; }

    public void Play(AudioSource source)
    {
        // These checks come before Release, so a call that cannot start anything leaves the
        // source's present voice as it is.
        if (!IsReady || source.Clip is not { IsValid: true } clip) return;
        Release(source);
        Voice voice;
        if (source.Stream)
        {
            var music = RL.LoadMusicStream(clip.FullPath);
            music.Looping = source.Loop;
            voice = new Voice(null, music);
            RL.PlayMusicStream(music);
        }
        else
        {
            // The sound is loaded on the clip's first play and kept until Dispose; an alias shares
            // its samples but has its own playback state.
            if (!_sounds.TryGetValue(clip, out var sound)) _sounds[clip] = sound = RL.LoadSound(clip.FullPath);
            voice = new Voice(RL.LoadSoundAlias(sound), null);
            RL.PlaySound(voice.Sound!.Value);
        }
        _voices[source] = voice;
        Refresh(source);
    }

    public void Stop(AudioSource source) => Release(source);

    public void SetPaused(AudioSource source, bool paused)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.Paused = paused;
        if (v.Sound is { } s)
        {
            if (paused) RL.PauseSound(s);
            else RL.ResumeSound(s);
        }
        if (v.Music is { } m)
        {
            if (paused) RL.PauseMusicStream(m);
            else RL.ResumeMusicStream(m);
        }
    }

    public void Refresh(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        if (v.Sound is { } s) RL.SetSoundVolume(s, source.EffectiveVolume);
        if (v.Music is { } m)
        {
            RL.SetMusicVolume(m, source.EffectiveVolume);
            // Music is a struct, so the flag is changed on a copy and stored back; otherwise Tick
            // would go on feeding the stream with the old loop setting.
            var looping = m;
            looping.Looping = source.Loop;
            v.Music = looping;
        }
    }

    /// <summary>
    /// A looping effect counts as playing even between its end and the restart in Tick; a paused
    /// voice does not.
    /// </summary>
    public bool IsPlaying(AudioSource source)
        => _voices.TryGetValue(source, out var v) && !v.Paused
            && (v.Sound is { } s ? RL.IsSoundPlaying(s) || source.Loop : v.Music is { } m && RL.IsMusicStreamPlaying(m));

    public float TimeOf(AudioSource source)
        => _voices.TryGetValue(source, out var v) && v.Music is { } m ? RL.GetMusicTimePlayed(m) : 0f;

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        if (v.Sound is { } s)
        {
            RL.StopSound(s);
            RL.UnloadSoundAlias(s);
        }
        if (v.Music is { } m)
        {
            RL.StopMusicStream(m);
            RL.UnloadMusicStream(m);
        }
    }

    public void Tick(float unscaledDelta)
    {
        foreach (var (source, v) in _voices)
        {
            // Raylib reports a paused sound as not playing, so without the Paused check a paused
            // loop would start again here.
            if (v.Music is { } m) RL.UpdateMusicStream(m);
            else if (v.Sound is { } s && source.Loop && !v.Paused && !RL.IsSoundPlaying(s)) RL.PlaySound(s);
        }
    }

    public void Dispose()
    {
        // The keys are copied because Release removes entries. Aliases go before the sounds whose
        // samples they share.
        foreach (var source in _voices.Keys.ToArray()) Release(source);
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
        if (IsReady) RL.CloseAudioDevice();
    }

    /// <summary>
    /// Just one of the two is set. It is a class, so changes to Paused and Music reach the entry in
    /// the table.
    /// </summary>
    private sealed class Voice(Sound? sound, Music? music)
    {
        public Sound? Sound { get; } = sound;

        public Music? Music { get; set; } = music;

        public bool Paused { get; set; }
    }
}
