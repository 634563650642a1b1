using Microsoft.Extensions.Configuration;
using Whimsy.Engine.Logging;

namespace Whimsy.Desktop;

/// <summary>
/// The desktop build's settings: content/appsettings.json, then WHIMSY_* environment variables,
/// then the command line, each overriding the one before.
/// </summary>
public sealed class DesktopSettings
{
    /// <summary>Where saves, preferences and logs go; the user data folder when empty.</summary>
    public string? DataDir { get; set; }

    /// <summary>The content folder; the one shipped beside the program when empty.</summary>
    public string? ContentDir { get; set; }

    /// <summary>Write a PNG of the last frame here (with <see cref="ExitAfterFrames"/>).</summary>
    public string? Screenshot { get; set; }

    /// <summary>Quit after this many frames.</summary>
    public int? ExitAfterFrames { get; set; }

    /// <summary>Lowest level written to the console and the log file: Log, Warning, Error or Exception.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Log;

    /// <summary>Open this level (from 1) straight away, unlocking the levels before it; with no <see cref="DataDir"/>, in a throw-away data folder.</summary>
    public int? Level { get; set; }

    /// <summary>The language of the run: zh, en or ja.</summary>
    public string? Lang { get; set; }

    /// <summary>The designer's keys (F1 outlines, F2 state panel, F3 walkthrough recorder); off unless <c>--dev</c> or <c>Dev:Enabled</c>.</summary>
    public DevSettings Dev { get; set; } = new();

    /// <summary>Initial window size.</summary>
    public WindowSettings Window { get; set; } = new();

    /// <summary>Whether this run's environment or command line sets the window's size (which then wins over the size kept from the last run).</summary>
    public bool WindowSizeGiven { get; private set; }

    /// <summary>The game's servers; all empty by default, so the game runs offline.</summary>
    public Whimsy.Game.Data.NetworkSettings Network { get; set; } = new();

    /// <summary>How large and how slow a content package may be.</summary>
    public Whimsy.Engine.Content.PackageLimits Packages { get; set; } = new();

    /// <summary>The desktop host: platform, anti-addiction and the simulated advertisements.</summary>
    public Host.DesktopHostSettings Host { get; set; } = new();

    /// <summary>
    /// Reads the settings with the options of <paramref name="args"/> (the player's options and nothing
    /// else); throws <see cref="ArgumentException"/> with a message for the player on a bad option.
    /// </summary>
    public static DesktopSettings Load(string[] args, string defaultContentDir)
    {
        ArgumentNullException.ThrowIfNull(args);
        var commandLine = new PlayerCommandLine();
        var parsed = commandLine.OptionsOnly().Parse(args);
        if (parsed.Errors.Count > 0) throw new ArgumentException(parsed.Errors[0].Message);
        return Load(commandLine.Settings(parsed), defaultContentDir);
    }

    /// <summary>
    /// Reads the settings, <paramref name="flags"/> (configuration keys and values from the command
    /// line) over the environment over appsettings.json; throws <see cref="ArgumentException"/> with a
    /// message for the player on a bad value.
    /// </summary>
    public static DesktopSettings Load(IReadOnlyDictionary<string, string?> flags, string defaultContentDir)
    {
        ArgumentNullException.ThrowIfNull(flags);
        var contentDir = flags.GetValueOrDefault(nameof(ContentDir)) ?? defaultContentDir;
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(contentDir), "appsettings.json"), optional: true)
            .AddEnvironmentVariables("WHIMSY_")
            .AddInMemoryCollection(flags)
            .Build();
        var settings = new DesktopSettings();
        try
        {
            configuration.Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            throw new ArgumentException(e.InnerException?.Message ?? e.Message, e);
        }
        settings.ContentDir ??= defaultContentDir;
        settings.WindowSizeGiven = new ConfigurationBuilder().AddEnvironmentVariables("WHIMSY_").AddInMemoryCollection(flags)
            .Build().GetSection(nameof(Window)).Exists();
        if (settings.ExitAfterFrames is < 1) throw new ArgumentException("--exit-after-frames must be at least 1.");
        if (settings.Level is < 1) throw new ArgumentException("--level must be at least 1.");
        if (settings.Lang is not null && !DesignerStart.Languages.ContainsKey(settings.Lang))
            throw new ArgumentException($"Unknown language \"{settings.Lang}\"; choose one of: {string.Join(", ", DesignerStart.Languages.Keys)}.");
        if (settings.Screenshot is not null && settings.ExitAfterFrames is null)
            throw new ArgumentException("--screenshot needs --exit-after-frames N to say which frame to capture.");
        return settings;
    }
}

/// <summary>The designer's tools in the window.</summary>
public sealed class DevSettings
{
    /// <summary>Whether F1, F2 and F3 work.</summary>
    public bool Enabled { get; set; }
}
