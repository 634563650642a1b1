namespace Whimsy.Game.Platform;

/// <summary>
/// The host application's side of the bridge: methods called by name. The host answers
/// asynchronous calls later with host messages to the object "SDKMgr".
/// </summary>
public interface IHostBridge
{
    /// <summary>Calls the host method <paramref name="method"/>, reading no result.</summary>
    void Call(string method, params object[] args);

    /// <summary>Calls the host method <paramref name="method"/> and returns its result.</summary>
    T Call<T>(string method, params object[] args);
}
