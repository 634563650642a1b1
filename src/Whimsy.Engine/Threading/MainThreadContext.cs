using System.Collections.Concurrent;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Threading;

/// <summary>
/// The engine's main-thread <see cref="SynchronizationContext"/>. Posts from any thread are
/// queued and run inside the frame loop, so an <c>await</c> started on the main thread
/// continues on it. Nothing here blocks.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly EngineLog _log;

    internal MainThreadContext(EngineLog log) => _log = log;

    /// <summary>Work posted and not yet run.</summary>
    public int PendingCount => _queue.Count;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs inline when called inside this context; a synchronous call from another thread would block it and is refused.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Current != this)
            throw new InvalidOperationException("Send would block the calling thread until the next frame; use Post instead.");
        d(state);
    }

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before this call. Work posted while pumping waits for the next pump,
    /// so a chain of continuations advances one link per frame instead of spinning.
    /// </summary>
    internal void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.LogException(e, "Main-thread continuation");
            }
        }
    }
}
