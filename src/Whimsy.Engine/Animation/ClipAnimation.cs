using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Animation;

/// <summary>
/// Plays keyframe clips on its object. Each clip keeps its own playback state; a clip that is
/// not looping stops at its end (or, played backwards, at its start). Plays its default clip
/// before the first frame when <see cref="PlayAutomatically"/>.
/// </summary>
public sealed class ClipAnimation : Component
{
    private readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private ClipState? _playing;

    /// <summary>The clips.</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>Name of the default clip; the first clip when empty.</summary>
    public string DefaultClip { get; set; } = string.Empty;

    /// <summary>Whether the default clip plays by itself.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Whether a clip is playing.</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>The default clip, or null when there is none.</summary>
    public AnimationClip? Default
        => Clips.FirstOrDefault(c => c.Name == DefaultClip) ?? (DefaultClip.Length == 0 ? Clips.FirstOrDefault() : null);

    /// <summary>The playback state of the clip named <paramref name="name"/>.</summary>
    public ClipState this[string name]
    {
        get
        {
            if (_states.TryGetValue(name, out var state)) return state;
            var clip = Clips.FirstOrDefault(c => c.Name == name)
                ?? throw new KeyNotFoundException($"{SceneObject.Path} has no clip named {name}.");
            return _states[name] = new ClipState(clip);
        }
    }

    /// <summary>Plays the default clip from where its state is.</summary>
    public bool Play() => Default is { } clip && Play(clip.Name);

    /// <summary>Plays the named clip from where its state is; a finished clip starts over in its direction.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state.Speed >= 0f && state.Time >= state.Length) state.Time = 0f;
        if (state.Speed < 0f && state.Time <= 0f) state.Time = state.Length;
        _playing = state;
        state.Clip.Apply(SceneObject, state.Time);
        return true;
    }

    /// <summary>Stops playing and rewinds every clip's state.</summary>
    public void Stop()
    {
        _playing = null;
        foreach (var s in _states.Values) s.Time = 0f;
    }

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (PlayAutomatically) Play();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (_playing is not { } state) return;
        state.Time += Engine.Clock.DeltaTime * state.Speed;
        var length = state.Length;
        var ended = false;
        if (state.Clip.Loop && length > 0f)
        {
            state.Time %= length;
            if (state.Time < 0f) state.Time += length;
        }
        else if (state.Time >= length && state.Speed >= 0f)
        {
            state.Time = length;
            ended = true;
        }
        else if (state.Time <= 0f && state.Speed < 0f)
        {
            state.Time = 0f;
            ended = true;
        }
        state.Clip.Apply(SceneObject, state.Time);
        if (ended) _playing = null;
    }
}
