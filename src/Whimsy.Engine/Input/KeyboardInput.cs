using System.Collections.Concurrent;
using System.Text;

namespace Whimsy.Engine.Input;

/// <summary>
/// Keys and typed text. The backend (or a test) reports them as they happen; the input stage of
/// the next step makes them this frame's state: which keys are down, which went down or up, and
/// the text typed (any script, as the window's character input delivers it). A key pressed and
/// released between two steps went down (and up) in the next one.
/// </summary>
public sealed class KeyboardInput
{
    private readonly ConcurrentQueue<(Key? Key, bool Down, string? Text)> _events = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly StringBuilder _typed = new();

    /// <summary>A key went down.</summary>
    public void Press(Key key) => _events.Enqueue((key, true, null));

    /// <summary>A key came up.</summary>
    public void Release(Key key) => _events.Enqueue((key, false, null));

    /// <summary>Text was typed.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _events.Enqueue((null, false, text));
    }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsDown(Key key) => _down.Contains(key);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    /// <summary>Whether <paramref name="key"/> came up this frame.</summary>
    public bool WasReleased(Key key) => _released.Contains(key);

    /// <summary>The text typed this frame.</summary>
    public string TypedThisFrame { get; private set; } = string.Empty;

    /// <summary>Whether a key shortcut has already looked at this frame's keys.</summary>
    internal bool ShortcutsHandled { get; set; }

    internal void BeginFrame()
    {
        ShortcutsHandled = false;
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        while (_events.TryPeek(out var e))
        {
            // A key that goes down again after its press this frame waits for the next frame: every
            // tap is a press of its own, however many come between two frames.
            if (e.Down && _pressed.Contains(e.Key!.Value)) break;
            _events.TryDequeue(out _);
            if (e.Text is not null) _typed.Append(e.Text);
            else if (e.Down)
            {
                if (_down.Add(e.Key!.Value)) _pressed.Add(e.Key.Value);
            }
            else if (_down.Remove(e.Key!.Value)) _released.Add(e.Key.Value);
        }
        TypedThisFrame = _typed.ToString();
    }
}
