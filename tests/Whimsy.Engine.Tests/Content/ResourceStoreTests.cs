/*
 * Checks that ResourceStore finds sprites and texts under the resources folder by path without
 * extension, and answers null with one warning for a path it cannot find.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly ContentFixture _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void Resources_are_found_by_path_without_extension_and_missing_ones_are_logged_once()
    {
        File.Copy(Path.Combine(_c.Root, "demo", "star.svg"), Path.Combine(Directory.CreateDirectory(Path.Combine(_c.Root, "resources", "Items")).FullName, "钥匙.svg"));
        _c.Write("resources/多语言图片/English/texts.json", "{\"a\":1}");
        var store = new ResourceStore(_c.Root, _c.Harness.Engine.Sprites, _c.Harness.Log);

        // The store must hand out the very object the sprite library keeps for the full path, not
        // a second sprite for the same picture.
        Assert.Same(_c.Harness.Engine.Sprites.Get("resources/Items/钥匙.svg"), store.LoadSprite("Items/钥匙"));
        Assert.Equal("{\"a\":1}", store.LoadText("多语言图片/English/texts"));
        Assert.Null(store.LoadSprite("Endings/小图/9"));
        Assert.Null(store.LoadSprite("Endings/小图/9"));
        // demo/star.svg does exist beside resources, so the null shows that a path cannot climb
        // out with "..".
        Assert.Null(store.LoadSprite("../demo/star"));
        Assert.Single(_c.Harness.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("Endings/小图/9"));
    }
}
