/*
 * Runs the studio's motion demo twice, as processes that save a screenshot and exit at a given
 * frame, and compares the two pictures. Enough pixels must differ to prove movement, and few
 * enough to prove that the rest stood still.
 */
namespace Whimsy.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class MotionDemoWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-motion-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ScreenImage Capture(int frame)
    {
        var shot = Path.Combine(_dir, $"motion-{frame}.png");
        using var game = GameProcess.Studio("demo", "motion", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--exit-after-frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, game.WaitForExit(Patience));
        return ScreenImage.Load(shot);
    }

    [Fact]
    public void Screenshots_taken_at_different_frames_catch_the_scene_mid_motion()
    {
        var early = Capture(10);
        var later = Capture(70);
        var changed = 0;
        // Steps of 2 both ways sample one pixel in four. The bounds come from the early picture,
        // so the later one must be at least as large.
        for (var y = 0; y < early.Height; y += 2)
            for (var x = 0; x < early.Width; x += 2)
                if (ScreenImage.Distance(early[x, y], later[x, y]) > 30) changed++;
        // The slider, the fading balloon and the bouncing star move; the title and the track do not.
        Assert.True(changed > 2000, $"Only {changed} sampled pixels changed between frames 10 and 70.");
        // An eighth of the full pixel count is half of the samples: 400 x 400 px gives 40000
        // samples and a limit of 20000.
        Assert.True(changed < early.Width * early.Height / 8, $"{changed} sampled pixels changed: the whole screen differs, not just the moving parts.");
    }
}
