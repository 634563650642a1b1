using Whimsy.Engine;

namespace Whimsy.Game.Core;

/// <summary>
/// The two references that code outside the service registry (data assets, a few screens)
/// reaches services by, in the engine that is running (<see cref="GameEngine.Current"/>). Both
/// are null until start-up sets them in that engine's registry, and are never cleared.
/// </summary>
public static class ReferenceHandler
{
    /// <summary>The save store; set when its initialisation command completes.</summary>
    public static Data.SaveHandler? SaveHandler => SceneServices.Current?.Optional<Data.SaveHandler>();

    /// <summary>The language service; set by its initialise call.</summary>
    public static GameLanguageManager? GameLanguageManager => SceneServices.Current?.Optional<GameLanguageManager>();
}
