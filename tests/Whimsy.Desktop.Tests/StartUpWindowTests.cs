/*
 * Runs two game processes on one temporary data folder: the second must be turned away with exit
 * code 4 while the first keeps running with no error or exception logged.
 */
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
        // Started only after the first game has shown a frame, so it is the latecomer. If it were
        // let in, the frame limit would still end it.
        using var second = GameProcess.Start(_dir, "--exit-after-frames", "30");
        Assert.Equal(4, second.WaitForExit(GameWindow.Patience));
        Assert.Contains(second.Lines, l => l.Contains("already running with this data folder", StringComparison.Ordinal));
        first.WaitForLine("frames shown", GameWindow.Patience);
        Assert.DoesNotContain(first.Lines, l => l.Contains("[ERR]", StringComparison.Ordinal) || l.Contains("[EXC]", StringComparison.Ordinal));
    }
}
