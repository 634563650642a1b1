using System.Collections;

namespace Whimsy.Engine.Routines;

/// <summary>
/// A running frame-stepped routine. Dispose (or <see cref="Stop"/>) ends it where it is.
/// </summary>
public sealed class Routine : IDisposable
{
    private readonly Stack<IEnumerator> _stack = new();
    private Action<Routine>? _ended;

    internal Routine(IEnumerator body, string name)
    {
        _stack.Push(body);
        Name = name;
    }

    /// <summary>A name for log messages (the iterator's type by default).</summary>
    public string Name { get; }

    /// <summary>True until the routine finishes, fails or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine ran to its end.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    internal Func<bool>? Waiting { get; set; }

    internal long ResumeNotBefore { get; set; }

    internal Stack<IEnumerator> Frames => _stack;

    /// <summary>Calls <paramref name="callback"/> once when the routine ends for any reason (at once if it has ended).</summary>
    public void OnEnded(Action<Routine> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsRunning) callback(this);
        else _ended += callback;
    }

    /// <summary>Ends the routine; it does not resume again.</summary>
    public void Stop() => End(completed: false, error: null);

    /// <inheritdoc />
    public void Dispose() => Stop();

    internal void End(bool completed, Exception? error)
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsCompleted = completed;
        Error = error;
        _stack.Clear();
        Waiting = null;
        var ended = _ended;
        _ended = null;
        ended?.Invoke(this);
    }
}
