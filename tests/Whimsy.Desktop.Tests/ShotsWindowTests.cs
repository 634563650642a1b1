using SkiaSharp;

namespace Whimsy.Desktop.Tests;

/// <summary><c>whimsy shots</c>: one level in one language makes a sheet of its first frame and each walkthrough's last frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShotsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-shots-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Level_2_in_one_language_makes_a_row_of_its_start_and_both_endings()
    {
        var png = Path.Combine(_dir, "sheet.png");
        using var game = GameProcess.Run("shots", "2", "--lang", "en", "--out", png);
        Assert.Equal(0, game.WaitForExit(GameWindow.Patience));
        using var sheet = SKBitmap.Decode(png);
        Assert.NotNull(sheet);
        // One row (level 2), three columns: the level after its loading panel, ending 2-1 and ending 2-2.
        Assert.Equal(Shots.SheetSize(rows: 1, columns: 3), (sheet.Width, sheet.Height));
        // The cells hold the game's frames, not the empty cell's colour: ending 2-1 shows the room lit.
        var cell = sheet.GetPixel(Shots.RowLabel + Shots.CellWidth / 2, Shots.Gap + Shots.CellHeight * 3 / 4);
        Assert.NotEqual(new SKColor(0x55, 0x54, 0x85), cell);
    }
}
