/*
 * Checks the way messages from the host program reach scene objects by object name and method
 * name. Send only queues a message, and the next engine step delivers it on the stepping thread.
 * Bridge stands for a receiving component and records what arrives. Messages that cannot be
 * delivered end as warnings in the log.
 */
using Whimsy.Engine.Logging;
using Whimsy.Engine.Messaging;
using Whimsy.Engine.Scene;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Messaging;

public sealed class HostMessengerTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    private sealed class Bridge : Component
    {
        public List<(string, int)> Received { get; } = new();

        /// <summary>
        /// Stores the thread it ran on beside the message, so the test can tell where delivery took
        /// place.
        /// </summary>
        [HostMessage]
        public void LoginCallBack(string message) => Received.Add((message, Environment.CurrentManagedThreadId));

        // Public, takes a string, but is not meant for the host.
        public void PayReward(string message) => Received.Add(("paid " + message, 0));

        /// <summary>
        /// Shows that the attribute decides, not visibility or signature: an internal method
        /// without a parameter is reached too.
        /// </summary>
        [HostMessage]
        internal void Ping() => Received.Add(("ping", 0));
    }

    [Fact]
    public async Task Delivers_to_the_named_method_of_the_named_object_on_the_main_thread()
    {
        var bridge = _h.Engine.CreateObject("SDKMgr").AddComponent<Bridge>();
        _h.Engine.CreateObject("Other").AddComponent<Bridge>();

        // Sends from a pool thread. Nothing may arrive until the step, which is why the list is
        // checked before and after it.
        await Task.Run(() => _h.Engine.Host.Send("SDKMgr", "LoginCallBack", "{\"ok\":1}"));
        Assert.Empty(bridge.Received);
        _h.Step();

        Assert.Equal([("{\"ok\":1}", Environment.CurrentManagedThreadId)], bridge.Received);
    }

    /// <summary>
    /// The first row fails at finding the object, the second finds it but no method of that name,
    /// and each has its own warning.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "LoginCallBack", "no active object named Nobody")]
    [InlineData("SDKMgr", "Missing", "takes the host message Missing")]
    public void Undeliverable_messages_are_logged_as_warnings(string objectName, string method, string expected)
    {
        _h.Engine.CreateObject("SDKMgr").AddComponent<Bridge>();
        _h.Engine.Host.Send(objectName, method, "x");
        _h.Step();
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains(expected));
    }

    [Fact]
    public void Only_methods_meant_for_the_host_are_reached_and_a_refusal_is_logged_once()
    {
        var bridge = _h.Engine.CreateObject("SDKMgr").AddComponent<Bridge>();
        // The same refused method is sent twice but warned about once, and the Ping queued behind
        // it must still get through.
        _h.Engine.Host.Send("SDKMgr", "PayReward", "x");
        _h.Engine.Host.Send("SDKMgr", "PayReward", "y");
        _h.Engine.Host.Send("SDKMgr", "Ping", "");
        _h.Step();
        Assert.Equal([("ping", 0)], bridge.Received);
        Assert.Single(_h.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("PayReward"));
    }
}
