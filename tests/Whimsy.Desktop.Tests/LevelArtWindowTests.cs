using System.Globalization;
using System.Text.RegularExpressions;

namespace Whimsy.Desktop.Tests;

/// <summary>The window lets go of a level's art once the level has left the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class LevelArtWindowTests
{
    [Fact]
    public void After_each_level_the_level_list_holds_the_same_textures_as_after_the_first()
    {
        // Three levels with art of their own; the first also draws the panels every level shares.
        using var game = GameProcess.Studio("tour", "1,2,3");
        Assert.Equal(0, game.WaitForExit(GameWindow.Patience));
        var lines = game.Lines.ToList();
        var left = new[] { 1, 2, 3 }.Select(n => Figures(lines, $"{LevelTour.LeftLine} {n};")).ToList();
        var before = Figures(lines, LevelTour.BeforeLine);
        Assert.True(left[0].Count >= before.Count, $"Fewer textures after level 1 ({left[0]}) than before it ({before}).");
        Assert.Equal(left[0], left[1]);
        Assert.Equal(left[0], left[2]);
    }

    private static (int Count, long Bytes) Figures(List<string> lines, string start)
    {
        var line = lines.FirstOrDefault(l => l.Contains(start, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"No line \"{start}\". Output:\n{string.Join('\n', lines)}");
        var m = TextureFigures().Match(line);
        Assert.True(m.Success, $"No texture figures in \"{line}\"");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"textures (\d+) \((\d+) bytes\)")]
    private static partial Regex TextureFigures();
}
