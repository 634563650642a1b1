using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Animation;

/// <summary>
/// A state machine of clips: one state plays at a time; transitions fire on named triggers or
/// when a state's clip ends. It runs only while enabled: disabled, it freezes where it is.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private float _time;

    /// <summary>States by name, each playing one clip.</summary>
    public Dictionary<string, AnimationClip> States { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Transitions between states.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state entered before the first frame.</summary>
    public string DefaultState { get; set; } = string.Empty;

    /// <summary>The state playing.</summary>
    public string CurrentState { get; private set; } = string.Empty;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>Sets a trigger; it is used up by the first transition that fires on it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name ?? throw new ArgumentNullException(nameof(name)));

    /// <summary>Clears a trigger that has not been used.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (CurrentState.Length == 0 && States.ContainsKey(DefaultState)) Enter(DefaultState);
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!States.TryGetValue(CurrentState, out var clip)) return;
        var next = FindTransition(triggered: true);
        if (next is not null)
        {
            _triggers.Remove(next.Trigger!);
            Enter(next.To);
            return;
        }
        _time += Engine.Clock.DeltaTime;
        if (_time >= clip.Length)
        {
            var onEnd = FindTransition(triggered: false);
            if (onEnd is not null)
            {
                Enter(onEnd.To);
                return;
            }
            _time = clip.Loop && clip.Length > 0f ? _time % clip.Length : clip.Length;
        }
        clip.Apply(SceneObject, _time);
    }

    // The first transition out of the current state that fires on a set trigger, or at the clip's end.
    private AnimatorTransition? FindTransition(bool triggered)
    {
        foreach (var t in Transitions)
        {
            if (t.From != CurrentState) continue;
            if (triggered ? t.Trigger is not null && _triggers.Contains(t.Trigger) : t.Trigger is null) return t;
        }
        return null;
    }

    private void Enter(string state)
    {
        CurrentState = state;
        _time = 0f;
        if (States.TryGetValue(state, out var clip)) clip.Apply(SceneObject, 0f);
    }
}
