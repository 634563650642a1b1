/*
 * Renders one sprite three times through the real host, both sizes together and then each alone,
 * and compares the pictures pixel by pixel. Draw builds an engine and a one-scene template, runs
 * the host for a few frames and loads its screenshot. Pixels turns a copy's canvas position into
 * the window rectangle to compare, so its window size has to match the one Draw opens.
 */
using System.Numerics;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// One picture shown at two sizes in the same frame (a bag slot and the pick-up card showing the same
/// item) draws in each place exactly as it draws when it is the only one on screen at that size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TwoSizesWindowTests : IDisposable
{
    private const string Picture = "art/library/light-bulb.svg";
    /// <summary>
    /// The two copies must stay apart: with the margin from Pixels, Small spans x -272 to -168 and
    /// Large -134 to 294, so neither region takes in the other bulb, which is missing from the
    /// picture drawn alone.
    /// </summary>
    private static readonly (Vector2 Position, float Size) Small = (new Vector2(-220, -300), 96), Large = (new Vector2(80, 200), 420);

    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-two-sizes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The window's picture of the given copies of the bulb on a plain backdrop.
    private ScreenImage Draw(string name, params (Vector2 Position, float Size)[] copies)
    {
        using var log = EngineLog.Silent();
        var engine = new GameEngine(log, TimeProvider.System, RepoPaths.Content);
        var sprite = engine.Sprites.Get(Picture);
        var root = new TemplateNode("Two sizes") { Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight) }
            .With<Image>(i => i.Color = Color.FromHex("#FDF6EC"));
        foreach (var (at, size) in copies)
            root.Add(new TemplateNode($"Bulb{size}") { Position = at, Size = new Vector2(size, size) }.With<Image>(i => i.Sprite = sprite));
        // The scene has to be registered and its load requested before Run, which returns only
        // when the frame limit is reached.
        engine.Scenes.Register(0, SceneDefinition.FromTemplates("two sizes", new ObjectTemplate(root, name)));
        engine.Scenes.LoadSceneAsync(0);
        var file = Path.Combine(_dir, name + ".png");
        var host = new RaylibHost(new RaylibHostOptions
        {
            ContentRoot = RepoPaths.Content,
            Width = 540,
            Height = 960,
            ExitAfterFrames = 4,
            ScreenshotPath = file,
            RestorePlacement = false,
        });
        Assert.Equal(0, host.Run(engine));
        // Dispose deletes the temporary folder, so a copy is kept among the artifacts, replacing
        // the one from the previous run.
        File.Copy(file, Path.Combine(GameWindow.Artifacts, "two-sizes-" + name + ".png"), overwrite: true);
        return ScreenImage.Load(file);
    }

    private static (int X0, int Y0, int X1, int Y1) Pixels((Vector2 Position, float Size) copy)
    {
        var camera = new CanvasCamera();
        camera.Resize(540, 960);
        // Half the side plus 4 units of margin, 96 / 2 + 4 = 52 for Small, so that differences
        // just outside the picture's rim are compared too.
        var half = copy.Size / 2 + 4;
        // Canvas y grows upwards and pixel rows downwards, so the top left corner takes +half in
        // y. Truncating this corner and rounding the other up widens the rectangle to whole
        // pixels.
        var a = camera.CanvasToScreen(copy.Position + new Vector2(-half, half));
        var b = camera.CanvasToScreen(copy.Position + new Vector2(half, -half));
        return ((int)a.X, (int)a.Y, (int)MathF.Ceiling(b.X), (int)MathF.Ceiling(b.Y));
    }

    [Fact]
    public void The_same_picture_at_two_sizes_in_one_frame_draws_each_as_it_draws_alone()
    {
        var both = Draw("both", Small, Large);
        var small = Draw("small", Small);
        var large = Draw("large", Large);
        foreach (var (alone, copy) in new[] { (small, Small), (large, Large) })
        {
            var region = Pixels(copy);
            var (worst, where) = (0, (0, 0));
            for (var y = region.Y0; y < region.Y1; y++)
                for (var x = region.X0; x < region.X1; x++)
                {
                    var d = ScreenImage.Distance(both[x, y], alone[x, y]);
                    // Keeps the first pixel with the largest difference, for the failure message.
                    if (d > worst) (worst, where) = (d, (x, y));
                }
            // The 6 is summed over red, green and blue, leaving room for rounding but not for a
            // visibly different rendering.
            Assert.True(worst <= 6, $"the {copy.Size}-unit copy differs from the picture drawn alone by {worst} at pixel {where}");
            // and the copy is really there: the bulb's yellow, not only the backdrop
            Assert.Contains(alone.Region(region), c => ScreenImage.Saturation(c) > 120);
        }
    }
}
