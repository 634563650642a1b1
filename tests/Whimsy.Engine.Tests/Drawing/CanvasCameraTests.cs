/*
 * Checks that CanvasCamera fits the design area into screens of any shape and converts between
 * pixels, canvas units and world units without drift.
 */
using System.Numerics;
using Whimsy.Engine.Drawing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class CanvasCameraTests
{
    /// <summary>
    /// The tighter side sets the scale. For 1920 by 1080, 1080 / 1280 gives 0.84375 pixels per
    /// unit, so 1920 pixels show 2275.56 units; for 360 by 1000 the width gives 0.5, so 2000 units
    /// are visible in height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 720f, 1280f)]
    [InlineData(1080, 1920, 720f, 1280f)]
    [InlineData(1920, 1080, 2275.56f, 1280f)]
    [InlineData(1080, 2340, 720f, 1560f)] // a phone-like 9:19.5: more canvas above and below, nothing cut at the sides
    [InlineData(360, 1000, 720f, 2000f)]
    public void Shows_the_whole_design_area_and_round_trips_screen_and_world(int width, int height, float visibleWidth, float visibleHeight)
    {
        var camera = new CanvasCamera();
        camera.Resize(width, height);
        Assert.Equal((visibleWidth, visibleHeight), (MathF.Round(camera.VisibleWidth, 2), MathF.Round(camera.VisibleHeight, 2)));

        Assert.Equal(Vector2.Zero, camera.ScreenToCanvas(new Vector2(width / 2f, height / 2f)));
        // The top edge lies half the visible height above the centre, and 100 canvas units make
        // one world unit, hence the division by 200.
        Assert.Equal(visibleHeight / 200f, camera.ScreenToWorld(new Vector2(width / 2f, 0)).Y, 3);
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(17, height - 3) })
        {
            var back = camera.CanvasToScreen(camera.ScreenToCanvas(pixel));
            Assert.Equal(pixel.X, back.X, 3);
            Assert.Equal(pixel.Y, back.Y, 3);
        }
    }
}
