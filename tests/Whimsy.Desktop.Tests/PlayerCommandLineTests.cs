/*
 * Starts the player's program and the studio as real processes and checks their exit codes and
 * printed text. Run and Studio wait for the process to end and return both as a pair, which the
 * help, version and parse error tests compare with fixed messages. The last test starts the studio
 * itself, since it needs both environment variables and a content folder, and finds out which
 * settings layer wins from the language named in the error.
 */
using System.Text.RegularExpressions;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>The command lines of the player's program and of the designer's, run as they are run: help, version, exit codes and where each setting comes from.</summary>
public sealed class PlayerCommandLineTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the data and content folders below
    /// start empty every time.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-command-line-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The output is read after the exit, when the process has no more to print, and joined into
    /// one text so that a check need not know which line holds a message.
    /// </summary>
    private static (int Code, string Output) Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var game = GameProcess.Run(environment, args);
        var code = game.WaitForExit(Patience);
        return (code, string.Join("\n", game.Lines));
    }

    private static (int Code, string Output) Studio(params string[] args)
    {
        using var studio = GameProcess.Studio(args);
        var code = studio.WaitForExit(Patience);
        return (code, string.Join("\n", studio.Lines));
    }

    // The designer's commands, each run with --help by the test below.
    private static readonly string[] StudioCommands = ["lint", "new-level", "pack", "approve", "play", "shots", "screens", "tour", "demo", "bench"];

    [Fact]
    public void Help_lists_the_player_s_options_and_no_designer_command_and_version_prints_the_one_version()
    {
        var (code, help) = Run(new Dictionary<string, string>(), "--help");
        Assert.Equal(0, code);
        foreach (var word in new[] { "--level <N>", "--lang <zh|en|ja>", "--data-dir <DIR>", "--dev", "--version" })
            Assert.Contains(word, help, StringComparison.Ordinal);
        // These must stay out of the player's help. The first three and --log-level are options of
        // the studio's play command, checked in the next test.
        foreach (var word in new[] { "--screenshot", "--exit-after-frames", "--content-dir", "--log-level", "--demo", "Commands:" })
            Assert.DoesNotContain(word, help, StringComparison.Ordinal);

        // The expected version comes from the build settings, so a version change needs no edit
        // here. Without a match the group is an empty string, which the next line catches before
        // it is compared with anything.
        var version = Regex.Match(File.ReadAllText(Path.Combine(RepoPaths.Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(version);
        (code, var printed) = Run(new Dictionary<string, string>(), "--version");
        Assert.Equal((0, version), (code, printed.Trim()));
    }

    [Fact]
    public void The_studio_s_help_lists_every_command_and_each_command_has_its_own_help()
    {
        var (code, help) = Studio("--help");
        Assert.Equal(0, code);
        // Takes the words indented by exactly two spaces after "Commands:"; deeper lines, such as
        // wrapped descriptions, do not match. If the heading is missing, IndexOf gives -1 and the
        // slice throws, which fails the test too.
        var listed = Regex.Matches(help[help.IndexOf("Commands:", StringComparison.Ordinal)..], @"^\s{2}([a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        // Both lists are sorted, so order does not matter, but a missing or an extra command
        // fails. A new studio command has to be added to StudioCommands, which also gets its own
        // help checked below.
        Assert.Equal(StudioCommands.Order(), listed.Order());
        foreach (var command in StudioCommands)
        {
            (code, var own) = Studio(command, "--help");
            Assert.Equal(0, code);
            Assert.Contains($"whimsy-studio {command}", own, StringComparison.Ordinal);
        }
        (code, var window) = Studio("play", "--help");
        foreach (var word in new[] { "--level <N>", "--data-dir <DIR>", "--content-dir <DIR>", "--screenshot <PATH>", "--exit-after-frames <N>", "--log-level <LEVEL>" })
            Assert.Contains(word, window, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("stray", "Unrecognized command or argument 'stray'")]
    [InlineData("lint", "Unrecognized command or argument 'lint'")]
    [InlineData("--screenshot a.png", "Unrecognized command or argument '--screenshot'")]
    [InlineData("--level x", "Cannot parse argument 'x' for option '--level'")]
    [InlineData("--level 0", "--level must be at least 1.")]
    [InlineData("--level", "Required argument missing for option: '--level'")]
    public void A_command_line_that_does_not_parse_says_why_and_exits_2(string args, string message)
    {
        // The tested words go last. "--level" alone then ends the command line with no value;
        // placed before --data-dir, it would be followed by another word. Splitting at spaces
        // turns "--level x" into two arguments.
        var (code, output) = Run(new Dictionary<string, string>(), ["--data-dir", Path.Combine(_dir, "data"), .. args.Split(' ')]);
        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains("See whimsy --help.", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The hint depends on where the mistake is found. An unknown option of shots points to the
    /// help of shots, while a missing or malformed level list, or an unknown command, points to the
    /// studio's general help.
    /// </summary>
    [Theory]
    [InlineData("shots", "whimsy-studio shots needs a level number, all, screens or proof.", "See whimsy-studio --help.")]
    [InlineData("shots 3 --bogus", "Unrecognized command or argument '--bogus'", "See whimsy-studio shots --help.")]
    [InlineData("shots 3 --level 2", "Unrecognized command or argument '--level'", "See whimsy-studio shots --help.")]
    [InlineData("tour 1,x", "\"1,x\" is not a list of level numbers or all.", "See whimsy-studio --help.")]
    [InlineData("play --exit-after-frames 0", "--exit-after-frames must be at least 1.", "See whimsy-studio play --help.")]
    [InlineData("play --screenshot a.png", "--screenshot needs --exit-after-frames N", "See whimsy-studio play --help.")]
    [InlineData("demo nothing", "Argument 'nothing' not recognized. Must be one of:", "See whimsy-studio demo --help.")]
    [InlineData("demo widgets --level 3", "--level opens the game; it does not go with a demo.", "See whimsy-studio demo --help.")]
    [InlineData("nothing", "Unrecognized command or argument 'nothing'", "See whimsy-studio --help.")]
    public void A_designer_command_that_does_not_parse_says_why_and_exits_2(string args, string message, string hint)
    {
        // Here the tested words go first, because the first one names the command that --data-dir
        // is then given to.
        var (code, output) = Studio([.. args.Split(' '), "--data-dir", Path.Combine(_dir, "data")]);
        Assert.Equal(2, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains(hint, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Layers are added one at a time: the file alone gives fr, a variable over it gives de, and a
    /// flag over both gives es.
    /// </summary>
    [Theory]
    [InlineData(null, null, "fr")]
    [InlineData("de", null, "de")]
    [InlineData("de", "es", "es")]
    public void A_flag_wins_over_the_environment_which_wins_over_appsettings(string? environment, string? flag, string wins)
    {
        // Every layer names a language the game does not have, so the run stops at once and says which one it read.
        var content = Directory.CreateDirectory(Path.Combine(_dir, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "appsettings.json"), """{ "Lang": "fr" }""");
        // The variable is the setting's name, Lang, with the prefix WHIMSY_. With no value the
        // dictionary stays empty, so the case adds no such variable.
        var variables = environment is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["WHIMSY_Lang"] = environment };
        string[] args = flag is null ? ["--content-dir", content] : ["--content-dir", content, "--lang", flag];
        // The designer's run of the game takes another content folder; the player's takes its settings from the same layers.
        using var game = GameProcess.Studio(variables, ["play", .. args, "--data-dir", Path.Combine(_dir, "data")]);
        var code = game.WaitForExit(Patience);
        var output = string.Join("\n", game.Lines);
        Assert.Equal(2, code);
        Assert.Contains($"Unknown language \"{wins}\"", output, StringComparison.Ordinal);
    }
}
