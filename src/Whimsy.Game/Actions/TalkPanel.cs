using R3;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Items;

namespace Whimsy.Game.Actions;

/// <summary>
/// The game scene's talk service: shows a dialogue one line at a time (a click anywhere on the
/// panel goes on), then runs the given signal and ends the talk. Talks asked for while one shows wait their turn;
/// a talk whose asker is destroyed goes from the panel or the queue without running its signal.
/// </summary>
[SceneService]
public sealed class TalkPanel : Component, ITalkManager, IPointerClickHandler
{
    /// <summary>The speaker's label.</summary>
    public Text? SpeakerText;

    /// <summary>The line's label.</summary>
    public Text? LineText;

    // One talk asked for, known by identity.
    private sealed class Asked(TalkInfo talk, Observable<Unit>? then, TaskCompletionSource done)
    {
        public TalkInfo Talk { get; } = talk;

        public Observable<Unit>? Then { get; } = then;

        public TaskCompletionSource Done { get; } = done;

        public CancellationTokenRegistration Owner;
    }

    private readonly List<Asked> _waiting = new();
    private Asked? _current;
    private int _line;
    private IDisposable? _then;

    /// <inheritdoc />
    public Task ShowTalk(TalkInfoBase talkInfo, Observable<Unit>? cb, CancellationToken owner = default)
    {
        if (talkInfo is not TalkInfo talk) throw new ArgumentException($"The talk panel shows {nameof(TalkInfo)} assets, not {talkInfo?.GetType().Name}.", nameof(talkInfo));
        if (owner.IsCancellationRequested) return Task.CompletedTask;
        var asked = new Asked(talk, cb, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (owner.CanBeCanceled) asked.Owner = owner.UnsafeRegister(static state =>
        {
            var (panel, asked) = ((TalkPanel, Asked))state!;
            panel.Forget(asked);
        }, (this, asked));
        _waiting.Add(asked);
        if (_current is null) Next();
        return asked.Done.Task;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        if (_current is not { } current) return;
        _line++;
        // With two lines, the first click makes _line 1 and shows the second; the next makes it 2
        // and closes.
        if (_line < current.Talk.Lines.Count) ShowLine();
        else Close(current);
    }

    private void Close(Asked current)
    {
        SceneObject.SetActive(false);
        if (current.Then is null) End();
        else _then = CompletionSignal.Run(current.Then, static _ => { }, End, e =>
        {
            Engine.Log.LogException(e, "The node after a talk");
            End();
        });
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // A talk may have begun before Start runs; hiding then would cover it.
        if (_current is null) SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _then?.Dispose();
        _current?.Done.TrySetResult();
        // Releases callers still awaiting queued talks, which will now not be shown.
        foreach (var w in _waiting) w.Done.TrySetResult();
    }

    private void Next()
    {
        if (_waiting.Count == 0)
        {
            _current = null;
            return;
        }
        var next = _waiting[0];
        _waiting.RemoveAt(0);
        _current = next;
        _line = 0;
        if (next.Talk.Lines.Count == 0)
        {
            Close(next);
            return;
        }
        SceneObject.SetActive(true);
        ShowLine();
    }

    private void End()
    {
        if (_current is { } current)
        {
            current.Owner.Dispose();
            current.Done.TrySetResult();
        }
        Next();
    }

    // Its asker has gone: a waiting talk leaves the queue; the one on the panel closes without its signal.
    private void Forget(Asked asked)
    {
        asked.Done.TrySetResult();
        if (_waiting.Remove(asked) || !ReferenceEquals(asked, _current)) return;
        _then?.Dispose();
        _then = null;
        if (!SceneObject.IsDestroyed) SceneObject.SetActive(false);
        _current = null;
        Next();
    }

    private void ShowLine()
    {
        var line = _current!.Talk.Lines[_line];
        var table = MultiLanguageDataMgr.For(Engine);
        if (SpeakerText is not null) SpeakerText.Content = line.Speaker.Length == 0 ? "" : table?.GetString(line.Speaker) ?? line.Speaker;
        if (LineText is not null) LineText.Content = table?.GetString(line.Text) ?? line.Text;
    }
}
