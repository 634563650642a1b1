/*
 * Checks the shipped content folder itself: the linter's verdict, the illustration library against
 * its list of names, and the loading of scenes by build index. The constructor binds the content
 * services to the harness's engine, and the tests work through that pair.
 */
using Whimsy.Engine.Content;
using Whimsy.Game.Core;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

public sealed class ShippedContentTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly ContentServices _content;

    public ShippedContentTests()
    {
        _content = ContentServices.For(_h.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_shipped_content_has_no_lint_problems()
    {
        var (errors, files) = ContentLinter.Run(_content);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        // A floor on the file count, so a run that found next to nothing to check can't pass for
        // having no errors.
        Assert.True(files >= 8, $"only {files} files were checked");
    }

    [Fact]
    public void The_illustration_library_holds_exactly_the_listed_names_with_its_licence()
    {
        var folder = Path.Combine(RepoPaths.Content, "art", "library");
        // Anything after "#" is a comment: "cat # pet" counts as "cat". Blank lines and repeats
        // drop out, and both sides are sorted ordinally so that only the names matter.
        var listed = File.ReadAllLines(Path.Combine(folder, "names.txt"))
            .Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
        var present = Directory.GetFiles(folder, "*.svg").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(listed, present);
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(folder, "LICENSE.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void Scenes_load_by_build_index_and_a_new_one_replaces_the_old_but_keeps_persistent_objects()
    {
        ContentScenes.Register(_h.Engine, _content);
        _h.Engine.Scenes.LoadSceneAsync(1);
        _h.Step();
        Assert.Equal(["LoadingScreen"], _h.Engine.Roots.Select(r => r.Name));
        var sound = _h.Engine.CreateObject("SoundManager");
        // This has to come before the next load, which removes the other roots, as it does
        // LoadingScreen.
        _h.Engine.Scenes.KeepAcrossScenes(sound);

        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.Step();

        Assert.Equal(["SoundManager", "GameScreen"], _h.Engine.Roots.Select(r => r.Name));
        Assert.Equal(2, _h.Engine.Scenes.ActiveSceneIndex);
        Assert.Empty(_h.Exceptions);
    }
}
