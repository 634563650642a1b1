using System.Numerics;
using Whimsy.Engine.Drawing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class CanvasCameraTests
{
    [Theory]
    [InlineData(540, 960, 720f)]
    [InlineData(1080, 1920, 720f)]
    [InlineData(1920, 1080, 2275.5557f)]
    public void Keeps_the_canvas_height_and_round_trips_screen_and_world(int width, int height, float visibleWidth)
    {
        var camera = new CanvasCamera();
        camera.Resize(width, height);
        Assert.Equal(visibleWidth, camera.VisibleWidth, 2);

        Assert.Equal(Vector2.Zero, camera.ScreenToCanvas(new Vector2(width / 2f, height / 2f)));
        Assert.Equal(new Vector2(0, 6.4f), camera.ScreenToWorld(new Vector2(width / 2f, 0)));
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(17, height - 3) })
        {
            var back = camera.CanvasToScreen(camera.ScreenToCanvas(pixel));
            Assert.Equal(pixel.X, back.X, 3);
            Assert.Equal(pixel.Y, back.Y, 3);
        }
    }
}
