namespace Whimsy.Game.Core;

/// <summary>A service that gets one initialise call after every service exists.</summary>
public interface IInitializable
{
    /// <summary>Starts the service; time-consuming work goes to the command queue.</summary>
    void Initialize();
}
