using System.Collections;
using R3;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Audio;

/// <summary>
/// Plays all sound: one looping music source and effects on a pool of sources that grows and
/// reuses idle ones. Keeps the music and effect volumes in the save store and restores them
/// after start-up ("InitialSoundController"). One per run; it survives scene changes.
/// </summary>
[SceneService("the start scene (scenes/start.yaml) holds the SoundManager and keeps it across scenes; open the game through that scene")]
public sealed class SoundManager : Component
{
    /// <summary>The built-in effect clips by type.</summary>
    public sealed class MyDictionary : SerializableDictionary<AudioTypeDefault, AudioClip>
    {
    }

    /// <summary>Title of the start-up command.</summary>
    public static readonly string InitTitle = "InitialSoundController";

    /// <summary>The live sound manager, if there is one.</summary>
    public static SoundManager? Instance => SceneServices.Current?.Optional<SoundManager>();

    /// <summary>The music source.</summary>
    public AudioSource? BackgroundMusic;

    /// <summary>The music played after start; may be empty.</summary>
    public AudioClip? StartBackgroundMusicAudioClip;

    /// <summary>Clips of the built-in effects.</summary>
    public MyDictionary dictAudioClipDefault = new();

    /// <summary>Seconds to wait after the save store is ready before volumes are restored and the music starts.</summary>
    public int StartDelay;

    /// <summary>The effect pool; it grows and never shrinks.</summary>
    public List<AudioSource> EffectSounds = new();

    [Inject] private SaveHandler? _sh;

    [Inject] private CommandHandler? _ch;

    private float effectSoundVolume = 1f;
    private float _musicVolume = 1f;
    private float _fade = 1f;
    private AudioClip? _nextMusic;
    private Routine? _switching;
    private bool _setUp;
    private bool _musicStarted;

    /// <summary>
    /// The player's music volume. A cross-fade scales what the music source plays at without
    /// changing this, so the setting holds through any number of switches.
    /// </summary>
    public float BackgroundMusicVolume
    {
        get => BackgroundMusic is null ? 0f : _musicVolume;
        set
        {
            if (BackgroundMusic is null) return;
            _musicVolume = value;
            BackgroundMusic.Volume = _musicVolume * _fade;
        }
    }

    /// <summary>The clip the music is on or switching to.</summary>
    public AudioClip? MusicClip => _switching?.IsRunning == true ? _nextMusic : BackgroundMusic?.Clip;

    /// <summary>The effect volume, applied to every source of the pool.</summary>
    public float EffectSoundVolume
    {
        get => effectSoundVolume;
        set
        {
            effectSoundVolume = value;
            foreach (var source in EffectSounds) source.Volume = value;
        }
    }

    /// <summary>Stores both volumes and writes the save store.</summary>
    public void Save()
    {
        var sh = Store();
        sh.SetValue(sh.SystemTitles.BackgroundMusicVolumeTitle ?? throw MissingTitle(), BackgroundMusicVolume, SaveImmediately: false);
        sh.SetValue(sh.SystemTitles.EffectSoundVolumeTitle ?? throw MissingTitle(), effectSoundVolume, SaveImmediately: false);
        sh.ApplyChangesToDatabase();
    }

    /// <summary>Restores both volumes from the save store (1 when nothing is stored).</summary>
    public void Undo()
    {
        var sh = Store();
        BackgroundMusicVolume = sh.GetValueOrDefault(sh.SystemTitles.BackgroundMusicVolumeTitle, 1f);
        EffectSoundVolume = sh.GetValueOrDefault(sh.SystemTitles.EffectSoundVolumeTitle, 1f);
    }

    /// <summary>Toggles each volume between 0 and 1 and saves them.</summary>
    public void Mute()
    {
        BackgroundMusicVolume = BackgroundMusicVolume == 0f ? 1f : 0f;
        EffectSoundVolume = effectSoundVolume == 0f ? 1f : 0f;
        Save();
    }

    /// <summary>
    /// Fades the music out over <paramref name="fadeTime"/> seconds, switches to <paramref name="ac"/>
    /// and fades back in; returns at once. The music already on <paramref name="ac"/> plays on
    /// (fading back in if a switch had begun to take it away); a switch asked for during another
    /// carries on from the volume the first had reached.
    /// </summary>
    public void PlayBackgroundMusic(AudioClip ac, float fadeTime)
    {
        ArgumentNullException.ThrowIfNull(ac);
        if (BackgroundMusic is not { } music)
        {
            Engine.Log.LogWarning($"The music cannot switch to {ac.Path}: the sound manager is not set up yet");
            return;
        }
        if (!_musicStarted)
        {
            // Before start-up has restored the volumes, the music just starts on this clip when it starts.
            music.Clip = ac;
            return;
        }
        if (SameClip(MusicClip, ac) && (music.IsPlaying || _switching?.IsRunning == true)) return;
        _switching?.Stop();
        _nextMusic = ac;
        var stillOn = SameClip(music.Clip, ac) && music.IsPlaying;
        _switching = Engine.Routines.Start(SwitchMusic(music, ac, stillOn ? 0f : fadeTime, fadeTime), "music switch");
    }

    /// <summary>Stops the music.</summary>
    public void StopBackgroundMusic() => BackgroundMusic?.Stop();

    /// <summary>Plays <paramref name="ac"/> on the first idle source of the pool, adding one when all are busy.</summary>
    public void PlaySoundEffect(AudioClip ac, bool isLooping)
    {
        ArgumentNullException.ThrowIfNull(ac);
        var source = EffectSounds.FirstOrDefault(s => !s.IsPlaying);
        if (source is null)
        {
            source = SceneObject.AddComponent<AudioSource>();
            EffectSounds.Add(source);
        }
        source.Clip = ac;
        source.Volume = effectSoundVolume;
        source.Loop = false;
        source.Play();
        source.Loop = isLooping;
    }

    /// <summary>Plays a built-in effect, if it has a clip.</summary>
    public void PlaySoundEffect(AudioTypeDefault type)
    {
        if (dictAudioClipDefault.TryGetValue(type, out var clip) && clip is not null) PlaySoundEffect(clip, false);
    }

    /// <summary>The click sound.</summary>
    public void PlayButtonSound() => PlaySoundEffect(AudioTypeDefault.Audio_Click);

    /// <summary>Fades out and stops every pool source holding <paramref name="ac"/>.</summary>
    public void StopPlayingSoundEffect(AudioClip ac, float fadeTime)
    {
        foreach (var source in EffectSounds.Where(s => ReferenceEquals(s.Clip, ac)))
        {
            var s = source;
            Engine.Tweens.To(() => s.Volume, v => s.Volume = v, 0f, fadeTime).SetTarget(SceneObject)
                .OnComplete(s.Stop).OnKill(s.Stop);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_setUp) return;
        _setUp = true;
        if (SceneServices.Of(Engine).Optional<SoundManager>() is { } other && other != this)
        {
            SceneObject.Destroy();
            return;
        }
        SceneServices.Of(Engine).Register(this);
        var root = SceneObject;
        while (root.Parent is not null) root = root.Parent;
        Engine.Scenes.KeepAcrossScenes(root);
        BackgroundMusic = SceneObject.AddComponent<AudioSource>();
        BackgroundMusic.Clip = StartBackgroundMusicAudioClip;
        BackgroundMusic.Loop = true;
        BackgroundMusic.Stream = true;
        var ch = _ch ?? throw new InvalidOperationException("The sound manager has no command queue; it was not injected.");
        AddDisposable(Engine.Bus.Receive<CommandHandler.CommandCompleteMessage>()
            .Where(m => m.CommandTitle == SaveHandler.InitTitle)
            .Take(1)
            .Subscribe(_ => ch.ExecuteCommandInFreeQueue(Engine.Routines.ToObservable(StartRoutine), CommandHandler.ExecuteType.AddToQueue, InitTitle)));
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _switching?.Stop();
        SceneServices.Of(Engine).Unregister(this);
    }

    private IEnumerator StartRoutine()
    {
        // With no delay the music starts at once, and the start-up command is done in the frame it began.
        if (StartDelay > 0) yield return Wait.Seconds(StartDelay);
        Undo();
        _musicStarted = true;
        if (BackgroundMusic?.Clip is not null) BackgroundMusic.Play();
    }

    // Every frame moves the fade by the frame's share of the fade time (real time: a paused game still fades).
    private IEnumerator SwitchMusic(AudioSource music, AudioClip ac, float fadeOut, float fadeIn)
    {
        while (_fade > 0f && fadeOut > 0f && music.IsPlaying)
        {
            SetFade(_fade - Engine.Clock.UnscaledDeltaTime / fadeOut);
            yield return null;
        }
        if (!SameClip(music.Clip, ac) || !music.IsPlaying)
        {
            SetFade(fadeIn > 0f ? 0f : 1f);
            music.Stop();
            music.Clip = ac;
            music.Play();
        }
        while (_fade < 1f)
        {
            SetFade(fadeIn > 0f ? _fade + Engine.Clock.UnscaledDeltaTime / fadeIn : 1f);
            yield return null;
        }
    }

    private static bool SameClip(AudioClip? a, AudioClip b) => a is not null && (ReferenceEquals(a, b) || a.Path == b.Path);

    private void SetFade(float fade)
    {
        _fade = Math.Clamp(fade, 0f, 1f);
        if (BackgroundMusic is not null) BackgroundMusic.Volume = _musicVolume * _fade;
    }

    private SaveHandler Store() => _sh ?? throw new InvalidOperationException("The sound manager has no save store; it was not injected.");

    private static InvalidOperationException MissingTitle()
        => new("The settings installer must name BackgroundMusicVolumeTitle and EffectSoundVolumeTitle.");
}
