using Whimsy.Engine.Raylib;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Screens that move for ever, in the real window: each frame the window redraws only in part is drawn
/// whole as well, and the two pictures read back from the GPU must be the same pixel for pixel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PartRedrawWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-parts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string, string[]> Screens => new()
    {
        // The title breathes and the start button pulses, its label with it.
        { "home page", "", [] },
        // Levels whose characters breathe and whose props bob without end.
        { "level 24", "", ["--level", "24"] },
        { "level 29", "", ["--level", "29"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_frame_redrawn_in_part_is_the_frame_drawn_whole(string name, string screen, string[] args)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, name.Replace(' ', '-'))).FullName;
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ab");
        var environment = new Dictionary<string, string>
        {
            ["WHIMSY_BENCH_CHECK_PARTS"] = "1",
            ["WHIMSY_Host__ShowPopups"] = "false",
        };
        if (screen.Length > 0) environment["WHIMSY_BENCH_SCREEN"] = screen;
        // The bench's probe, which checks the part redraws, is the studio's.
        using var game = GameProcess.Studio(environment, ["bench", "--data-dir", data, .. args]);
        // Every tenth frame that matched is logged: forty frames redrawn in part, none different.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (game.Count(RaylibHost.PartRedrawDiffersLine) == 0 && game.Count($"{RaylibHost.PartRedrawsMatchedLine} 40") == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, $"Fewer than 40 frames redrawn in part on the {name}:\n{string.Join('\n', game.Lines)}");
            Thread.Sleep(200);
        }
        Assert.DoesNotContain(game.Lines, l => l.Contains(RaylibHost.PartRedrawDiffersLine, StringComparison.Ordinal));
    }
}
