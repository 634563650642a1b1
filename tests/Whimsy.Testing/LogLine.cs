using Whimsy.Engine.Logging;

namespace Whimsy.Testing;

/// <summary>One entry of the engine log, as the hook saw it.</summary>
public sealed record LogLine(LogLevel Level, string Message, string StackTrace);
