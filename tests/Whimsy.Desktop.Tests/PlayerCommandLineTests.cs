using System.Text.RegularExpressions;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>The player's command line, run as a player runs it: help, version, exit codes and where each setting comes from.</summary>
public sealed class PlayerCommandLineTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-command-line-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var game = GameProcess.Run(environment, args);
        var code = game.WaitForExit(Patience);
        return (code, string.Join("\n", game.Lines));
    }

    [Fact]
    public void Help_lists_the_options_and_the_commands_and_version_prints_the_one_version()
    {
        var (code, help) = Run(new Dictionary<string, string>(), "--help");
        Assert.Equal(0, code);
        foreach (var word in new[] { "--level <N>", "--lang <zh|en|ja>", "--data-dir <DIR>", "--dev", "--screenshot <PATH>", "--exit-after-frames <N>", "--log-level <LEVEL>", "--version", "lint", "new-level", "pack", "shots", "tour" })
            Assert.Contains(word, help, StringComparison.Ordinal);

        var version = Regex.Match(File.ReadAllText(Path.Combine(RepoPaths.Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        (code, var printed) = Run(new Dictionary<string, string>(), "--version");
        Assert.Equal((0, version), (code, printed.Trim()));
    }

    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("stray", "Unrecognized command or argument 'stray'")]
    [InlineData("--level x", "Cannot parse argument 'x' for option '--level'")]
    [InlineData("--level 0", "--level must be at least 1.")]
    [InlineData("--level", "Required argument missing for option: '--level'")]
    [InlineData("--exit-after-frames 0", "--exit-after-frames must be at least 1.")]
    [InlineData("--screenshot a.png", "--screenshot needs --exit-after-frames N")]
    [InlineData("--demo nothing", "Unknown demo \"nothing\"")]
    public void A_command_line_that_does_not_parse_says_why_and_exits_2(string args, string message)
    {
        var (code, output) = Run(new Dictionary<string, string>(), ["--data-dir", Path.Combine(_dir, "data"), .. args.Split(' ')]);
        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains("See whimsy --help.", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("shots", "whimsy shots needs a level number, all, screens or proof.")]
    [InlineData("shots 3 --bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("shots 3 --level", "Required argument missing for option: '--level'")]
    public void A_designer_command_that_does_not_parse_says_why_and_exits_2(string args, string message)
    {
        var (code, output) = Run(new Dictionary<string, string>(), args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null, "fr")]
    [InlineData("de", null, "de")]
    [InlineData("de", "es", "es")]
    public void A_flag_wins_over_the_environment_which_wins_over_appsettings(string? environment, string? flag, string wins)
    {
        // Every layer names a language the game does not have, so the run stops at once and says which one it read.
        var content = Directory.CreateDirectory(Path.Combine(_dir, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "appsettings.json"), """{ "Lang": "fr" }""");
        var variables = environment is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["WHIMSY_Lang"] = environment };
        string[] args = flag is null ? ["--content-dir", content] : ["--content-dir", content, "--lang", flag];
        var (code, output) = Run(variables, [.. args, "--data-dir", Path.Combine(_dir, "data")]);
        Assert.Equal(2, code);
        Assert.Contains($"Unknown language \"{wins}\"", output, StringComparison.Ordinal);
    }
}
