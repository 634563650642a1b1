using Whimsy.Engine.Raylib;

namespace Whimsy.Desktop.Tests;

/// <summary>Start-up with the window opening while the services compose.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_exits_with_4_and_the_first_plays_on()
    {
        using var first = GameProcess.Start(_dir);
        first.WaitForLine(RaylibHost.FirstFrameShownLine, GameWindow.Patience);
        using var second = GameProcess.Start(_dir);
        second.WaitForLine("already running with this data folder", GameWindow.Patience);
        // Its own window says so, in the three languages, until it closes.
        second.WaitForLine(Whimsy.Desktop.Host.AlreadyRunningNotice.ShownLine, GameWindow.Patience);
        Xdo.Key(Xdo.WindowOf(second.Id), "F12");
        var shot = second.WaitForLine("Screenshot written to ", GameWindow.Patience);
        var texts = File.ReadAllText(Path.ChangeExtension(shot[(shot.IndexOf("Screenshot written to ", StringComparison.Ordinal) + "Screenshot written to ".Length)..].Trim(), ".txt"));
        Assert.Contains("Whimsy is already running with this data folder", texts);
        Assert.Contains("游戏已经在运行", texts);
        Assert.Equal(4, second.WaitForExit(GameWindow.Patience));
        first.WaitForLine("frames shown", GameWindow.Patience);
        Assert.DoesNotContain(first.Lines, l => l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[EXC]", StringComparison.Ordinal));
    }

    // Where the player's data folder cannot be written, the game still shows, F12 costs only its
    // picture, and the exit is clean. Made for real as root too: a file stands where a folder
    // belongs, or the log file leads to /dev/full, which refuses every write as a full disk does.
    [Theory]
    [InlineData("a file where the data folder belongs")]
    [InlineData("a file put where the screenshot folder was while playing")]
    [InlineData("a full disk under the log")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_cannot_be_written_starts_takes_no_picture_on_F12_and_exits_cleanly(string trouble)
    {
        var dataDir = Path.Combine(_dir, "data");
        switch (trouble)
        {
            case "a file where the data folder belongs":
                File.WriteAllText(Path.Combine(_dir, "blocker"), "a file");
                dataDir = Path.Combine(_dir, "blocker", "data");
                break;
            default:
                Directory.CreateDirectory(Path.Combine(dataDir, "logs"));
                File.CreateSymbolicLink(Path.Combine(dataDir, "logs", $"whimsy-{DateTime.Now:yyyyMMdd}.log"), "/dev/full");
                break;
        }
        using var game = GameProcess.StartWith(dataDir, new Dictionary<string, string> { ["WHIMSY_ExitAfterFrames"] = "1200" });
        game.WaitForLine(RaylibHost.FirstFrameShownLine, GameWindow.Patience);
        if (trouble == "a file put where the screenshot folder was while playing")
        {
            Directory.Delete(Path.Combine(dataDir, "screenshots"), recursive: true);
            File.WriteAllText(Path.Combine(dataDir, "screenshots"), "a file");
        }
        Xdo.Key(Xdo.WindowOf(game.Id), "F12");
        // On the full disk only the log is in trouble: the picture is taken, and the log's last flush fails at the exit.
        game.WaitForLine(trouble == "a full disk under the log" ? "Screenshot written" : "Screenshot could not be written", GameWindow.Patience);
        Assert.Equal(0, game.WaitForExit(GameWindow.Patience));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[EXC]", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_terminate_signal_closes_the_game_as_its_window_would_keeping_the_windows_place()
    {
        using var game = GameProcess.Start(_dir);
        game.WaitForLine("frames shown", GameWindow.Patience);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!) kill.WaitForExit();
        Assert.Equal(0, game.WaitForExit(GameWindow.Patience));
        Assert.Contains(game.Lines, l => l.Contains("Game closing", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_dir, "window.txt")));
    }
}
