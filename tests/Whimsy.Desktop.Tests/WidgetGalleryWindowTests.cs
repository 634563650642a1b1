/*
 * Checks the widget gallery demo as a running process, once through a screenshot it writes and
 * once through a real click. The template built in the test process gives the box of each widget
 * by path, and the same lookup serves both the saved image and the live window. Each test gives
 * the game a data directory under _dir, which Dispose removes.
 */
using System.Globalization;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Game.Demos;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WidgetGalleryWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-gallery-").FullName;
    private readonly Whimsy.Engine.Scene.ObjectTemplate _template = WidgetGallery.Template(new SpriteLibrary(RepoPaths.Content, EngineLog.Silent()));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Screenshot_shows_cjk_text_a_greyscale_picture_and_a_blurred_region()
    {
        // Kept for people to look at: artifacts/widget-gallery.png in the repository.
        var artifacts = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts")).FullName;
        var shot = Path.Combine(artifacts, "widget-gallery.png");
        using var game = GameProcess.Studio("demo", "widgets", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", shot, "--exit-after-frames", "30");
        // Waiting for the exit comes before loading the picture, so the file is no longer being
        // written when it is read.
        Assert.Equal(0, game.WaitForExit(Patience));
        var image = ScreenImage.Load(shot);

        // Counts pixels near the title colour instead of exact matches, because glyph edges blend
        // with what is behind them.
        var title = image.Region(image.PixelsOf(_template, WidgetGallery.TitlePath))
            .Count(c => ScreenImage.Distance(c, new Raylib_cs.Color(WidgetGallery.TitleColor.R, WidgetGallery.TitleColor.G, WidgetGallery.TitleColor.B, (byte)255)) < 80);
        Assert.True(title > 1500, $"Only {title} title-coloured pixels: the CJK title is missing.");

        // The maximum makes the two checks differ in kind: one vivid pixel is enough for the
        // colour star, while a single one above the limit fails the grey star.
        var colour = image.Region(image.PixelsOf(_template, WidgetGallery.ColorStarPath)).Max(ScreenImage.Saturation);
        var gray = image.Region(image.PixelsOf(_template, WidgetGallery.GrayStarPath)).Max(ScreenImage.Saturation);
        Assert.True(colour > 120, $"The colour star is not colourful (saturation {colour}).");
        Assert.True(gray < 12, $"The greyscale star has colour in it (saturation {gray}).");

        var sharp = image.SharpestEdge(image.PixelsOf(_template, WidgetGallery.SharpStripesPath));
        var blurred = image.SharpestEdge(image.PixelsOf(_template, WidgetGallery.BlurredStripesPath));
        Assert.True(sharp > 200, $"The sharp stripes have no sharp edge ({sharp}).");
        // The limit is relative to the sharp stripes: with a sharp edge of 240 the blurred one
        // must stay under 80. The check before it keeps that baseline from being too low to mean
        // anything.
        Assert.True(blurred < sharp / 3, $"The blurred stripes are not blurred (edge {blurred} against {sharp}).");
    }

    [Fact]
    public void A_real_click_on_the_gallery_button_fires_its_listener()
    {
        using var game = GameProcess.Studio("demo", "widgets", "--data-dir", Path.Combine(_dir, "data"));
        // Input is read once frames flow; a click during the first, slow frames could be lost.
        game.WaitForLine("frames shown", Patience);
        var window = GameWindow.Attach(game);
        var (x0, y0, x1, y1) = ScreenImage.PixelsOf(_template, WidgetGallery.ButtonPath, window.Size.Width, window.Size.Height);
        window.Click(new System.Numerics.Vector2((x0 + x1) / 2f, (y0 + y1) / 2f));
        // The listener's own log line is the evidence that the click travelled from the window to
        // the button.
        game.WaitForLine(WidgetGalleryPanel.ClickedLogLine, Patience);
    }
}
