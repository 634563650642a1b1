using Whimsy.Engine.Logging;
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

        public void LoginCallBack(string message) => Received.Add((message, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public async Task Delivers_to_the_named_method_of_the_named_object_on_the_main_thread()
    {
        var bridge = _h.Engine.CreateObject("SDKMgr").AddComponent<Bridge>();
        _h.Engine.CreateObject("Other").AddComponent<Bridge>();

        await Task.Run(() => _h.Engine.Host.Send("SDKMgr", "LoginCallBack", "{\"ok\":1}"));
        Assert.Empty(bridge.Received);
        _h.Step();

        Assert.Equal([("{\"ok\":1}", Environment.CurrentManagedThreadId)], bridge.Received);
    }

    [Theory]
    [InlineData("Nobody", "LoginCallBack", "no active object named Nobody")]
    [InlineData("SDKMgr", "Missing", "has a method Missing")]
    public void Undeliverable_messages_are_logged_as_warnings(string objectName, string method, string expected)
    {
        _h.Engine.CreateObject("SDKMgr").AddComponent<Bridge>();
        _h.Engine.Host.Send(objectName, method, "x");
        _h.Step();
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains(expected));
    }
}
