namespace Whimsy.Game.Core;

/// <summary>
/// The two references that code outside the service registry (data assets, a few screens)
/// reaches services by. Both are null until start-up sets them, and are never cleared.
/// </summary>
public static class ReferenceHandler
{
    /// <summary>The save store; set when its initialisation command completes.</summary>
    public static Data.SaveHandler? SaveHandler { get; internal set; }

    /// <summary>The language service; set by its initialise call.</summary>
    public static GameLanguageManager? GameLanguageManager { get; internal set; }
}
