using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// Level 17's fireflies light one after another along a digit and then stand lit together long
/// enough for a player to read the digit, for each of the three steps of their show.
/// </summary>
public sealed class Level17FireflyTests : IDisposable
{
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    // A firefly counts as lit from half its brightness; a digit is readable while all of its fireflies are.
    private const float Lit = 0.5f;
    private const double Step = 0.05;

    [Fact]
    public void Each_digit_lights_in_order_and_stays_whole_for_over_a_second_and_a_half()
    {
        var h = _game.Harness;
        var level = _game.OpenLevel(17);
        foreach (var digit in new[] { "Digit1", "Digit2", "Digit3" })
        {
            var flies = level.Find($"View/Sky/{digit}")!.Children.Select(f => f.GetComponent<Image>()!).ToArray();
            var firstLit = new double?[flies.Length];
            double whole = 0, longestWhole = 0, t = 0;
            h.Click(level.Find("View/Jar")!);
            while (t < 6)
            {
                h.AdvanceSeconds(Step);
                t += Step;
                for (var i = 0; i < flies.Length; i++)
                    if (firstLit[i] is null && flies[i].Alpha >= Lit) firstLit[i] = t;
                whole = flies.All(f => f.Alpha >= Lit) ? whole + Step : 0;
                longestWhole = Math.Max(longestWhole, whole);
            }
            Assert.All(firstLit, f => Assert.NotNull(f));
            Assert.True(firstLit.Zip(firstLit.Skip(1)).All(p => p.First <= p.Second), $"{digit}'s fireflies light out of order: {string.Join(", ", firstLit)}");
            Assert.True(longestWhole >= 1.5, $"{digit} stands whole for only {longestWhole:0.00} s");
            Assert.All(flies, f => Assert.True(f.Alpha < 0.05f, $"{digit} is still lit when the jar is ready again"));
        }
        Assert.Empty(h.Exceptions);
    }
}
