using R3;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Messaging;

/// <summary>
/// The global publish/subscribe hub, keyed by the message's static type. Publishing delivers
/// synchronously, inside the call, to the current subscribers in the order they subscribed;
/// nothing is replayed to later subscribers. A subscriber that throws is logged and the others
/// still receive the message.
/// </summary>
public sealed class MessageBus
{
    private readonly Dictionary<Type, object> _channels = new();
    private readonly EngineLog _log;

    /// <summary>A bus that logs failing subscribers to <paramref name="log"/>.</summary>
    public MessageBus(EngineLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>Delivers <paramref name="message"/> to every current subscriber of <typeparamref name="T"/>.</summary>
    public void Publish<T>(T message)
    {
        if (_channels.TryGetValue(typeof(T), out var channel))
            ((Channel<T>)channel).Publish(message, _log);
    }

    /// <summary>Subscribes <paramref name="handler"/> to messages of <typeparamref name="T"/>; dispose to stop receiving.</summary>
    public IDisposable Subscribe<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_channels.TryGetValue(typeof(T), out var channel))
            _channels[typeof(T)] = channel = new Channel<T>();
        return ((Channel<T>)channel).Add(handler);
    }

    /// <summary>Messages of <typeparamref name="T"/> as an observable; each subscription is a bus subscription.</summary>
    public Observable<T> Receive<T>() => Observable.Create<T>(observer => Subscribe<T>(observer.OnNext));

    /// <summary>Number of current subscribers of <typeparamref name="T"/>.</summary>
    public int SubscriberCount<T>() => _channels.TryGetValue(typeof(T), out var c) ? ((Channel<T>)c).Count : 0;

    private sealed class Channel<T>
    {
        // Copy-on-write, so subscribing or unsubscribing during delivery cannot disturb it.
        private Subscription[] _subscribers = [];

        public int Count => _subscribers.Length;

        public IDisposable Add(Action<T> handler)
        {
            var subscription = new Subscription(this, handler);
            _subscribers = [.. _subscribers, subscription];
            return subscription;
        }

        public void Publish(T message, EngineLog log)
        {
            foreach (var s in _subscribers)
            {
                if (s.IsDisposed) continue;
                try
                {
                    s.Handler(message);
                }
                catch (Exception e)
                {
                    log.LogException(e, $"Subscriber of {typeof(T).Name}");
                }
            }
        }

        private void Remove(Subscription subscription)
            => _subscribers = Array.FindAll(_subscribers, s => !ReferenceEquals(s, subscription));

        private sealed class Subscription(Channel<T> channel, Action<T> handler) : IDisposable
        {
            public Action<T> Handler { get; } = handler;

            public bool IsDisposed { get; private set; }

            public void Dispose()
            {
                if (IsDisposed) return;
                IsDisposed = true;
                channel.Remove(this);
            }
        }
    }
}
