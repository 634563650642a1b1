/*
 * Exercises the sprite library's path from a name to a sprite handle, and from the handle to a
 * size or decoded pixels. Most tests use the engine's own library over the game content, while the
 * SVG size test builds one over a temporary folder to control the markup. Failures are expected to
 * come back as null with an error in the harness log, so the tests read both.
 */
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class SpriteLibraryTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Png_and_svg_load_and_svg_rasterises_at_any_scale()
    {
        var sprites = _h.Engine.Sprites;
        var balloon = sprites.Pixels(sprites.Get("demo/balloon.png"))!;
        Assert.Equal((256, 256), (balloon.Width, balloon.Height));
        Assert.Equal(0f, balloon.AlphaAt(0.01f, 0.99f));   // transparent corner
        Assert.Equal(1f, balloon.AlphaAt(0.5f, 0.5f));

        var star = sprites.Get("demo/star.svg");
        Assert.Equal((200, 200), sprites.SizeOf(star));
        // The scale multiplies both sides: 200 × 2.5 gives 500.
        var big = sprites.Pixels(star, 2.5f)!;
        Assert.Equal((500, 500), (big.Width, big.Height));
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='37.2' height='20.5'><rect width='37.2' height='20.5' fill='red'/></svg>")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' viewBox='3 4 10.25 30.75'><circle cx='8' cy='19' r='5' fill='blue'/></svg>")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='64' height='48' viewBox='0 0 32 24'><rect x='1' y='1' width='20' height='9' fill='green'/></svg>")]
    public void An_svg_s_size_and_its_picture_at_a_width_are_the_ones_its_rasterising_gives(string svg)
    {
        // A folder of its own for each case, so that the same file name can hold different markup;
        // the finally block removes it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("whimsy-svg-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "art.svg"), svg);
            var library = new SpriteLibrary(folder.FullName, _h.Log);
            var art = library.Get("art.svg");
            var size = library.SizeOf(art);
            var whole = library.Pixels(art)!;
            // The size can be asked for before any pixels are, so it has to agree with what
            // rasterising gives later, also for fractional sizes such as 37.2 by 20.5.
            Assert.Equal((whole.Width, whole.Height), size);
            // A small width, a fractional one and an enlargement, so that rounding is tested in
            // both directions.
            foreach (var width in new[] { 13f, 100.7f, 3f * whole.Width })
            {
                // Turns the wanted width into a scale of the unscaled picture; asking by width
                // must give the same bytes as asking by that scale.
                var expected = library.Pixels(art, width / whole.Width)!;
                var drawn = library.PixelsAtWidth(art, width)!;
                Assert.Equal((expected.Width, expected.Height), (drawn.Width, drawn.Height));
                Assert.Equal(expected.Rgba, drawn.Rgba);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void One_sprite_object_per_path_and_a_missing_picture_is_logged_once()
    {
        var sprites = _h.Engine.Sprites;
        // A leading slash does not make a different path, so both spellings share one object.
        Assert.Same(sprites.Get("demo/star.svg"), sprites.Get("/demo/star.svg"));

        var missing = sprites.Get("demo/nothing-here.png");
        // Three requests, by pixels, size and scale, must together leave a single error in the
        // log.
        Assert.Null(sprites.Pixels(missing));
        Assert.Null(sprites.SizeOf(missing));
        Assert.Null(sprites.Pixels(missing, 2f));
        var error = Assert.Single(_h.Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("demo/nothing-here.png not found", error.Message);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_is_reported_not_thrown()
    {
        var sprites = _h.Engine.Sprites;
        Assert.Null(sprites.Pixels(sprites.Get("fonts/WenQuanYiMicroHei.COPYING")));
        Assert.Contains(_h.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("not a picture"));
    }

    [Fact]
    public void A_forgotten_picture_is_let_go_and_decoded_again_when_asked_for()
    {
        var sprites = _h.Engine.Sprites;
        var star = sprites.Get("demo/star.svg");
        var first = sprites.Pixels(star)!;
        // The first two requests share one decoded picture. After Forget the handle still works,
        // but the pixels are a new object with equal content.
        Assert.Same(first, sprites.Pixels(star));
        sprites.Forget(star);
        var again = sprites.Pixels(star)!;
        Assert.NotSame(first, again);
        Assert.Equal(first.Rgba, again.Rgba);
    }
}
