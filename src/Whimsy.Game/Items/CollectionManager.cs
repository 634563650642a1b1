using Whimsy.Engine.Messaging;

namespace Whimsy.Game.Items;

/// <summary>Announces collected items ("GetItem" + key) and endings ("ending" + id) to the gallery pages.</summary>
public sealed class CollectionManager
{
    private readonly MessageBus _bus;

    /// <summary>A service announcing on <paramref name="bus"/>.</summary>
    public CollectionManager(MessageBus bus) => _bus = bus ?? throw new ArgumentNullException(nameof(bus));

    /// <summary>Publishes <paramref name="strInfo"/> as a text message.</summary>
    public void AddCollection(string strInfo) => _bus.Publish(strInfo ?? throw new ArgumentNullException(nameof(strInfo)));

    /// <summary>Publishes <paramref name="collection"/> as a message of its own type.</summary>
    public void AddCollection<T>(T collection) => _bus.Publish(collection);

    /// <summary>The service has nothing to start.</summary>
    public void Initialize()
    {
    }
}
