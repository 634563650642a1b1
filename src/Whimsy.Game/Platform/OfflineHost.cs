using Whimsy.Engine.Logging;

namespace Whimsy.Game.Platform;

/// <summary>
/// The host when none is installed: no advertisements, no login, anti-addiction left to the host
/// (so no verification panel), platform <see cref="E_Platform.Other"/>. Every call is logged once.
/// </summary>
public sealed class OfflineHost : IHostBridge
{
    private readonly EngineLog _log;
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    /// <summary>An offline host that reports to <paramref name="log"/>.</summary>
    public OfflineHost(EngineLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <inheritdoc />
    public void Call(string method, params object[] args) => Tell(method);

    /// <inheritdoc />
    public T Call<T>(string method, params object[] args)
    {
        Tell(method);
        object answer = method switch
        {
            "GetPlatform_id" => (int)E_Platform.Other,
            "queryAntiAddiction" => true,
            _ => default(T)!,
        };
        return answer is T typed ? typed : default!;
    }

    private void Tell(string method)
    {
        if (_told.Add(method)) _log.LogWarning($"No host installed: host method {method} does nothing");
    }
}
