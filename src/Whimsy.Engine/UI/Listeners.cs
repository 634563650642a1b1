namespace Whimsy.Engine.UI;

/// <summary>An ordered list of callbacks; each added callback can be removed on its own by disposing what adding returned.</summary>
public sealed class Listeners<T>
{
    private readonly List<Entry> _entries = new();

    /// <summary>Adds <paramref name="callback"/>; dispose the result to remove just that one.</summary>
    public IDisposable Add(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var entry = new Entry(this, callback);
        _entries.Add(entry);
        return entry;
    }

    /// <summary>Number of callbacks.</summary>
    public int Count => _entries.Count;

    /// <summary>Calls every callback in order; a failing one is reported to <paramref name="onError"/> and the rest still run.</summary>
    public void Invoke(T value, Action<Exception> onError)
    {
        foreach (var entry in _entries.ToArray())
        {
            if (entry.Removed) continue;
            try
            {
                entry.Callback(value);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }

    private sealed class Entry(Listeners<T> owner, Action<T> callback) : IDisposable
    {
        public Action<T> Callback { get; } = callback;

        public bool Removed { get; private set; }

        public void Dispose()
        {
            Removed = true;
            owner._entries.Remove(this);
        }
    }
}
