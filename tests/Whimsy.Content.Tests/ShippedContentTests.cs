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
        Assert.True(files >= 8, $"only {files} files were checked");
    }

    [Fact]
    public void Scenes_load_by_build_index_and_a_new_one_replaces_the_old_but_keeps_persistent_objects()
    {
        ContentScenes.Register(_h.Engine, _content);
        _h.Engine.Scenes.LoadSceneAsync(1);
        _h.Step();
        Assert.Equal(["LoadingScreen"], _h.Engine.Roots.Select(r => r.Name));
        var sound = _h.Engine.CreateObject("SoundManager");
        _h.Engine.Scenes.KeepAcrossScenes(sound);

        _h.Engine.Scenes.LoadSceneAsync(2);
        _h.Step();

        Assert.Equal(["SoundManager", "GameScreen", "OneChoiceDialog", "TwoChoiceDialog"], _h.Engine.Roots.Select(r => r.Name));
        Assert.Equal(2, _h.Engine.Scenes.ActiveSceneIndex);
        Assert.Empty(_h.Exceptions);
    }
}
