namespace Whimsy.Engine.Drawing;

/// <summary>
/// The blur effect's parameters: the image is reduced by 2^<see cref="DownSample"/>, then blurred
/// <see cref="Iterations"/> times with a spread that starts at <see cref="Spread"/> and grows by one per round.
/// </summary>
public readonly record struct BlurSettings(int DownSample, float Spread, int Iterations)
{
    /// <summary>A soft blur suited to a backdrop.</summary>
    public static BlurSettings Default => new(2, 3f, 3);
}
