/*
 * Puts something that cannot be loaded where a level file belongs, reloads, and checks the message
 * left in Shown. The switch turns each case's kind into a folder, a text file or a symbolic link
 * at one path. The engine and reloader are made only afterwards, over that same folder.
 */
using Whimsy.Engine.Content;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

public sealed class HotReloadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("whimsy-reload-").FullName;

    /// <summary>
    /// Recursive deletion removes a symbolic link itself, not the file it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    // What once reloaded as if clean, overflowed the game's stack or reached only the log: F5 shows
    // each on screen at its file and line, and the game goes on.
    [Theory]
    [InlineData("a level file replaced by a folder", "levels/01/level.yaml: is a folder where a content file belongs.")]
    [InlineData("lists nested 100,000 deep", "levels/01/level.yaml:2: nests lists and mappings deeper than 64 levels.")]
    [InlineData("a level file no one may read", "levels/01/level.yaml: cannot be read")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void F5_shows_what_stops_a_reload_on_screen_and_reloads_nothing(string kind, string expected)
    {
        var level = Path.Combine(_root, "levels", "01", "level.yaml");
        // Makes only the parent folder, because each case must create level.yaml itself.
        Directory.CreateDirectory(Path.GetDirectoryName(level)!);
        switch (kind)
        {
            case "a level file replaced by a folder":
                Directory.CreateDirectory(level);
                File.WriteAllText(Path.Combine(level, "note.txt"), "in the way");
                break;
            case "lists nested 100,000 deep":
                // The brackets open on the second line, hence level.yaml:2 in the expected text.
                File.WriteAllText(level, "name: Level01\nsize: " + new string('[', 100_000) + new string(']', 100_000) + "\n");
                break;
            default:
                // A write-only kernel file refuses every reader, root too.
                File.CreateSymbolicLink(level, Directory.GetDirectories("/sys/bus").Select(bus => Path.Combine(bus, "uevent")).First(File.Exists));
                break;
        }
        using var h = new EngineHarness(contentRoot: _root);
        var reload = HotReload.Attach(h.Engine, ContentServices.For(h.Engine, _root, typeof(Whimsy.Game.Core.GameServices).Assembly));

        reload.Reload();

        Assert.NotNull(reload.Shown);
        Assert.Contains(expected, reload.Shown);
        // An error shown beside a completed reload must fail too, so the success line has to be
        // absent.
        Assert.DoesNotContain(h.Logs, l => l.Message.StartsWith("Content reloaded", StringComparison.Ordinal));
    }
}
