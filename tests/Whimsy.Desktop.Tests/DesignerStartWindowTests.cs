namespace Whimsy.Desktop.Tests;

/// <summary>The level designer's options: --level opens a level straight away, --lang sets the run's language.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesignerStartWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-designer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Level_3_opens_in_the_window_in_the_language_asked_for()
    {
        using var window = GameWindow.Attach(GameProcess.Start(Path.Combine(_dir, "data"), "--level", "3", "--lang", "en"));
        window.Game.WaitForLine("Opening level 3", GameWindow.Patience);
        // The level shows once its loading panel (with the level's loading line) has gone.
        var texts = window.ShotShowingWithout("designer-level3-en", ["The code is right in front of you"], "Open the safe!");
        Assert.DoesNotContain(texts, t => t.Contains("打开保险箱", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_renders_to_a_picture_in_one_command_leaving_no_data_behind()
    {
        var png = Path.Combine(_dir, "level2-ja.png");
        // The game's temporary folders go into a folder of this test's own, so other games running beside it do not count.
        var temp = Directory.CreateDirectory(Path.Combine(_dir, "tmp")).FullName;
        using var game = GameProcess.Run(new Dictionary<string, string> { ["TMPDIR"] = temp, ["WHIMSY_Screenshot"] = png, ["WHIMSY_ExitAfterFrames"] = "360" },
            "--level", "2", "--lang", "ja");
        Assert.Equal(0, game.WaitForExit(GameWindow.Patience));
        Assert.True(new FileInfo(png).Length > 0);
        Assert.Contains(game.Lines, l => l.Contains("Opening level 2", StringComparison.Ordinal));
        Assert.Empty(Directory.GetDirectories(temp, "whimsy-level-*"));
    }
}
