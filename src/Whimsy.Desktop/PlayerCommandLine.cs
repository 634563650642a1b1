using System.CommandLine;
using System.Globalization;
using System.Reflection;

namespace Whimsy.Desktop;

/// <summary>
/// The options of <c>whimsy</c> that start the game, each naming the setting it sets. Their values
/// are the last layer of the settings, over content/appsettings.json and the WHIMSY_ variables.
/// </summary>
public sealed class PlayerCommandLine
{
    /// <summary>Exit code of a run that went well.</summary>
    public const int Ok = 0;

    /// <summary>Exit code of a run that failed (no display, broken content, a save folder in use).</summary>
    public const int Failure = 1;

    /// <summary>Exit code of a command line that does not parse.</summary>
    public const int Usage = 2;

    private readonly List<(Option Option, string Setting)> _settings = [];

    /// <summary>Makes the options.</summary>
    public PlayerCommandLine()
    {
        Add(new Option<int>("--level") { HelpName = "N", Description = "Open level N straight away, the levels before it unlocked (in a throw-away data folder unless --data-dir is given)." }, nameof(DesktopSettings.Level));
        Add(new Option<string>("--lang") { HelpName = "zh|en|ja", Description = "The language of the run." }, nameof(DesktopSettings.Lang));
        Add(new Option<string>("--data-dir") { HelpName = "DIR", Description = "Where saves, preferences and logs go (default: the user data folder)." }, nameof(DesktopSettings.DataDir));
        Add(new Option<bool>("--dev") { Description = "The designer's keys: F1 outlines what a click reaches, F2 the state panel, F3 records a walkthrough." }, "Dev:Enabled");
    }

    /// <summary>The options, in the order help lists them.</summary>
    public IEnumerable<Option> Options => _settings.Select(s => s.Option);

    /// <summary>The game's version, as the build stamps it on the program.</summary>
    public static string Version { get; } = typeof(PlayerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(PlayerCommandLine).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The settings the options on this command line set, as configuration keys and values.</summary>
    public Dictionary<string, string?> Settings(ParseResult parsed)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (option, setting) in _settings)
        {
            if (parsed.GetResult(option) is not { Implicit: false } result) continue;
            values[setting] = result.GetValueOrDefault<object?>() switch
            {
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                var v => v?.ToString(),
            };
        }
        return values;
    }

    /// <summary>Adds an option that sets <paramref name="setting"/>, for the studio's runs of the game; returns this command line.</summary>
    public PlayerCommandLine With(Option option, string setting)
    {
        ArgumentNullException.ThrowIfNull(option);
        Add(option, setting);
        return this;
    }

    /// <summary>A command that takes these options and nothing else, for the options that follow a designer's command.</summary>
    public RootCommand OptionsOnly()
    {
        var command = new RootCommand();
        foreach (var option in Options) command.Options.Add(option);
        return command;
    }

    private void Add(Option option, string setting) => _settings.Add((option, setting));
}
