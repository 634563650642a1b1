using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Whimsy.Engine.Content;

namespace Whimsy.Game.Core;

/// <summary>
/// A dictionary the level designer fills as two lists, <c>_keys</c> and <c>_values</c>. After
/// loading, the pairs are added in order up to the shorter list; a repeated key stops the load
/// with an error. Changes made at run time are not written back to the lists.
/// </summary>
public class SerializableDictionary<TKey, TValue> : IReadOnlyDictionary<TKey, TValue>, IAfterLoad where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _map = new();

    /// <summary>The keys as authored.</summary>
    public List<TKey> _keys = new();

    /// <summary>The values as authored, paired with <see cref="_keys"/> by position.</summary>
    public List<TValue> _values = new();

    /// <inheritdoc />
    public TValue this[TKey key]
    {
        get => _map[key];
        set => _map[key] = value;
    }

    /// <inheritdoc />
    public IEnumerable<TKey> Keys => _map.Keys;

    /// <inheritdoc />
    public IEnumerable<TValue> Values => _map.Values;

    /// <inheritdoc />
    public int Count => _map.Count;

    /// <summary>Rebuilds the dictionary from the lists.</summary>
    public void OnAfterLoad()
    {
        _map.Clear();
        var n = Math.Min(_keys.Count, _values.Count);
        for (var i = 0; i < n; i++)
        {
            if (!_map.TryAdd(_keys[i], _values[i]))
                throw new InvalidOperationException($"The key {_keys[i]} appears twice in _keys (at position {i}).");
        }
    }

    /// <inheritdoc />
    public bool ContainsKey(TKey key) => _map.ContainsKey(key);

    /// <inheritdoc />
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _map.TryGetValue(key, out value);

    /// <summary>Adds an entry at run time.</summary>
    public void Add(TKey key, TValue value) => _map.Add(key, value);

    /// <summary>Removes an entry at run time.</summary>
    public bool Remove(TKey key) => _map.Remove(key);

    /// <inheritdoc />
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
