namespace Whimsy.Desktop.Tests;

/// <summary>Level 12 played to its win in the real window with real clicks: the van loaded in the reverse of the route.</summary>
[Collection(WindowCollection.Name)]
public sealed class Level12WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-level12-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_van_loaded_last_stop_first_drives_off_and_the_level_is_won()
    {
        using var w = GameWindow.OpenLevel(Path.Combine(_dir, "data"), 12, playerId: null);
        w.ShotShowing("zh-level12", "按今天的路线，把包裹装上货车。");

        // The yellow parcel (fourth stop) goes in first and leaves its place on the pavement.
        w.Tap(-132, -300, 1200);
        w.Tap(264, -300, 1200);
        bool Moved(float x) => !GameWindow.PixelAt("zh-level12", x, -300).Equals(GameWindow.PixelAt("zh-level12-two-loaded", x, -300));
        var texts = w.ShotUntil("zh-level12-two-loaded", _ => Moved(-132) && Moved(264));
        Assert.DoesNotContain(texts, t => t.Contains("过关啦！", StringComparison.Ordinal));
        foreach (var x in new[] { -132f, 264f })
            Assert.NotEqual(GameWindow.PixelAt("zh-level12", x, -300), GameWindow.PixelAt("zh-level12-two-loaded", x, -300));
        Assert.Equal(GameWindow.PixelAt("zh-level12", -264, -300), GameWindow.PixelAt("zh-level12-two-loaded", -264, -300));

        // Blue, then red for the first stop, by the door: the door shuts and the van drives off.
        w.Tap(-264, -300, 1200);
        w.Tap(132, -300, 0);
        w.Game.WaitForLine("Level 12 won", GameWindow.Patience);
        w.ShotShowing("zh-level12-won", "过关啦！");
    }
}
