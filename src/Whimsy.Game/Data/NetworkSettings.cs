namespace Whimsy.Game.Data;

/// <summary>
/// Where the game's servers are. Empty addresses mean "no such server": the game then runs on its
/// shipped content and the device clock. The desktop build reads these from its settings.
/// </summary>
public sealed record NetworkSettings
{
    /// <summary>A web page whose "date" header gives the time (the first time source).</summary>
    public string TimeSource1 { get; init; } = string.Empty;

    /// <summary>A time service whose body is two characters, then milliseconds since 1970 (the second time source).</summary>
    public string TimeSource2 { get; init; } = string.Empty;

    /// <summary>The content version file.</summary>
    public string VersionUrl { get; init; } = string.Empty;

    /// <summary>Host (and port) of the real-name verification service; reached over HTTPS only.</summary>
    public string VerificationHost { get; init; } = string.Empty;

    /// <summary>The application key the verification service issued (32 lowercase hexadecimal characters).</summary>
    public string VerificationAppKey { get; init; } = string.Empty;

    /// <summary>Lets the verification requests use plain HTTP to 127.0.0.1 (tests and local trials only).</summary>
    public bool AllowLoopbackHttp { get; init; }
}
