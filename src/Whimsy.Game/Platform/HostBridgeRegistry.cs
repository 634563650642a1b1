namespace Whimsy.Game.Platform;

/// <summary>
/// The host classes this build knows, by registered keys (such as "desktop-host"). The bridge creates
/// its host object from the key named in its settings; only registered classes can be created, so a
/// setting never loads arbitrary code. A name nobody registered gets the offline host.
/// </summary>
public sealed class HostBridgeRegistry
{
    private readonly Dictionary<string, Func<IHostBridge>> _classes = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="className"/> creatable by <paramref name="create"/>.</summary>
    public void Register(string className, Func<IHostBridge> create)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        _classes[className] = create ?? throw new ArgumentNullException(nameof(create));
    }

    /// <summary>Whether <paramref name="className"/> is registered.</summary>
    public bool Knows(string className) => _classes.ContainsKey(className);

    /// <summary>A new instance of <paramref name="className"/>, or null when it is not registered.</summary>
    public IHostBridge? Create(string className) => _classes.TryGetValue(className, out var create) ? create() : null;
}
