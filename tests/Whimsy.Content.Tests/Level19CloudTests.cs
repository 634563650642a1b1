/*
 * Waits in the shade, then clicks the cloud away and waits again, so the two halves of one run
 * show that the click is what starts the melting.
 */
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>Level 19's ice melts only in the sun: while the cloud stands before it, waiting changes nothing.</summary>
public sealed class Level19CloudTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_ice_waits_for_the_cloud_to_go_and_then_melts_on_the_suns_clock()
    {
        var h = _game.Harness;
        var level = _game.OpenLevel(19);
        // Longer than the 17.5 s that is enough in the sun below, so a clock already running
        // behind the cloud would be caught here.
        h.AdvanceSeconds(25);
        Assert.True(level.Find("View/Ice/S0")!.ActiveSelf, "the ice melted in the shade");
        Assert.False(level.Find("View/Drip")!.ActiveSelf, "the ice drips in the shade");

        h.Click(level.Find("View/Cloud")!);
        h.AdvanceSeconds(17.5);
        Assert.False(level.Find("View/Ice")!.ActiveSelf, "the ice is still there after the sun's four stages");
        Assert.True(level.Find("View/Key/Sparkle")!.ActiveSelf);
        Assert.False(level.Find("View/Cloud")!.ActiveSelf);
        Assert.Empty(h.Exceptions);
    }
}
