namespace Whimsy.Engine.Logging;

/// <summary>Levels of the engine log, from plain messages to caught exceptions.</summary>
public enum LogLevel
{
    /// <summary>A plain message.</summary>
    Log = 0,

    /// <summary>Something unusual that the game copes with.</summary>
    Warning = 1,

    /// <summary>Something failed.</summary>
    Error = 2,

    /// <summary>An exception was caught.</summary>
    Exception = 3,
}
