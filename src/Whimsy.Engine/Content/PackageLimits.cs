namespace Whimsy.Engine.Content;

/// <summary>How large and how slow a content package may be (settings "Packages:…").</summary>
public sealed record PackageLimits
{
    /// <summary>The limits when nothing is set.</summary>
    public static readonly PackageLimits Default = new();

    /// <summary>Most bytes a download may have (64 MiB).</summary>
    public long MaxDownloadBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Most bytes a package may unpack to (128 MiB).</summary>
    public long MaxUnpackedBytes { get; init; } = 128L * 1024 * 1024;

    /// <summary>Seconds a download may take.</summary>
    public double DownloadSeconds { get; init; } = 120;
}
