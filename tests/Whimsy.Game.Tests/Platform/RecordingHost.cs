/*
 * Stands in for the platform host so that tests can read what SDKMgr asked of it. Calls are
 * recorded in order, and the three questions that need an answer get it from the fields, which a
 * test sets before the manager starts.
 */
using Whimsy.Game.Platform;

namespace Whimsy.Game.Tests.Platform;

/// <summary>A host that writes down every call ("method(arg,arg)") and answers from its settings.</summary>
public sealed class RecordingHost : IHostBridge, IWebPageHost
{
    public const string ClassName = "tests.RecordingHost";

    public List<string> Calls { get; } = new();

    public int Platform;

    public bool HandlesAntiAddiction = true;

    public bool LoggedIn;

    public bool OpenWebPage(Uri address)
    {
        Calls.Add($"OpenWebPage({address.AbsoluteUri})");
        return true;
    }

    public void Call(string method, params object[] args) => Calls.Add($"{method}({string.Join(",", args)})");

    public T Call<T>(string method, params object[] args)
    {
        Call(method, args);
        object? answer = method switch
        {
            "GetPlatform_id" => Platform,
            "queryAntiAddiction" => HandlesAntiAddiction,
            "GetISLogin" => LoggedIn,
            _ => throw new InvalidOperationException($"{method} returns nothing"),
        };
        // Unboxes, so T must match the field's type exactly: int for GetPlatform_id, bool for the
        // other two.
        return (T)answer;
    }

    /// <summary>The calls other than the platform questions asked everywhere.</summary>
    public IEnumerable<string> Requests => Calls.Where(c => c is not ("GetPlatform_id()" or "queryAntiAddiction()" or "GetISLogin()"));

    public static HostBridgeRegistry Registry(RecordingHost host)
    {
        var registry = new HostBridgeRegistry();
        // Hands out the caller's own instance, so the test can read its Calls.
        registry.Register(ClassName, () => host);
        return registry;
    }
}
