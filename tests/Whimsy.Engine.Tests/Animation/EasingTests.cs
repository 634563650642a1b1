/*
 * Pins Easing.Evaluate at both ends, at the midpoint and outside the range of progress.
 */
using Whimsy.Engine.Animation;

namespace Whimsy.Engine.Tests.Animation;

public sealed class EasingTests
{
    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        // Reads the enum itself, so a curve added to Ease is covered without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
    }

    /// <summary>
    /// In and Out forms mirror each other: InQuad gives 0.5 * 0.5 = 0.25 and OutQuad 1 - 0.25 =
    /// 0.75. The Back curves leave the 0 to 1 range on purpose, at -0.0877 and 1.0877.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.OutElastic, 1.01563f)]
    public void Midpoints_match_the_standard_curves(Ease ease, float atHalf)
        => Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void Progress_outside_zero_to_one_is_clamped()
    {
        // Clamping has to come before the curve: squaring an unclamped -1 would give 1 for InQuad
        // instead of 0.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBack, 3f));
        Assert.Equal(0f, Easing.Evaluate(Ease.InQuad, -1f));
    }
}
