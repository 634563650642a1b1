/*
 * Exercises the engine's message bus through a harness that xUnit creates anew for each test and
 * disposes afterwards. The handlers write to a local list or counter, and the assertions follow
 * Publish directly. The engine is never stepped, so delivery has to be complete when Publish
 * returns.
 */
using R3;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Messaging;

public sealed class MessageBusTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Delivers_synchronously_in_subscription_order_without_replay()
    {
        var bus = _h.Engine.Bus;
        var journal = new List<string>();
        // Nobody is subscribed yet, so a bus that stored and replayed messages would add a "before
        // anyone listens" entry.
        bus.Publish("before anyone listens");
        using var a = bus.Subscribe<string>(m => journal.Add("a:" + m));
        using var b = bus.Receive<string>().Subscribe(m => journal.Add("b:" + m));
        using var other = bus.Subscribe<int>(m => journal.Add("int:" + m));

        bus.Publish("Pass3");
        journal.Add("returned");

        Assert.Equal(["a:Pass3", "b:Pass3", "returned"], journal);
    }

    [Fact]
    public void A_disposed_subscriber_receives_nothing_even_when_disposed_during_delivery()
    {
        var bus = _h.Engine.Bus;
        var received = new List<string>();
        IDisposable? second = null;
        using var first = bus.Subscribe<string>(m =>
        {
            received.Add("first");
            // The subscription is assigned before the first Publish, so it is not null here.
            // Message "y" disposes it a second time, which must be harmless.
            second!.Dispose();
        });
        second = bus.Subscribe<string>(_ => received.Add("second"));

        bus.Publish("x");
        bus.Publish("y");

        Assert.Equal(["first", "first"], received);
        // Only the first subscription is left, as its using scope is still open.
        Assert.Equal(1, bus.SubscriberCount<string>());
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_rest_still_receive()
    {
        var bus = _h.Engine.Bus;
        var received = 0;
        using var bad = bus.Subscribe<string>(_ => throw new InvalidOperationException("bad handler"));
        using var good = bus.Subscribe<string>(_ => received++);
        bus.Publish("x");
        Assert.Equal(1, received);
        Assert.Contains(_h.Exceptions, e => e.Message.Contains("bad handler"));
    }
}
