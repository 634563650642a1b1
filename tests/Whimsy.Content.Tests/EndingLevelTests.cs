using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>The ending level's win leads on to the finale: the credits roll and the way home.</summary>
public sealed class EndingLevelTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_the_ending_level_the_next_button_rolls_the_credits()
    {
        _game.Play("levels/30/walkthroughs/30-1.yaml");
        var h = _game.Harness;
        h.Click("GameScreen/UIRoot/WinPanel/Banner/Next");
        h.Step(2);
        Assert.True(h.Find("GameScreen/CreditsPanel").ActiveSelf);
        Assert.Empty(Whimsy.Game.Core.SceneServices.Of(h.Engine).Optional<GameSceneManager>()!.SceneRoot!.Children);
        var roll = h.Find("GameScreen/CreditsPanel/Mask/Roll");
        var start = roll.LocalPosition.Y;
        h.AdvanceSeconds(15);
        Assert.True(roll.LocalPosition.Y > start + 900, "the credits did not roll");
        Assert.Equal("全剧终", h.TextOf("GameScreen/CreditsPanel/Mask/Roll/End"));
        Assert.True(h.Find("GameScreen/CreditsPanel/Home").ActiveInHierarchy);
    }
}
