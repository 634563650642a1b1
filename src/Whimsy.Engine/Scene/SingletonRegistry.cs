namespace Whimsy.Engine.Scene;

/// <summary>
/// The single components and references of one engine, one per type. A component that has
/// been destroyed is no longer found, so the next lookup can find or create a new one.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    /// <summary>The registered <typeparamref name="T"/>, or null when there is none or it was destroyed.</summary>
    public T? Find<T>() where T : class
        => _items.TryGetValue(typeof(T), out var item) && item is not Component { IsDestroyed: true } ? (T)item : null;

    /// <summary>Makes <paramref name="item"/> this engine's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public void Set<T>(T item) where T : class
        => _items[typeof(T)] = item ?? throw new ArgumentNullException(nameof(item));

    /// <summary>Forgets <paramref name="item"/> if it is this engine's <typeparamref name="T"/>; a newer one stays.</summary>
    public void Remove<T>(T item) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, item)) _items.Remove(typeof(T));
    }
}
