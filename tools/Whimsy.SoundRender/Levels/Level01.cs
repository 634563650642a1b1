namespace Whimsy.SoundRender.Levels;

/// <summary>Level 1's own cues, the pond: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level01 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // Ducks quack on a muted trumpet.
        yield return new Score("levels/01/pond_tap.ogg", 180).Instrument(0, 59).Play(0, 100, "D5@0:0.3 A4@0.35:0.4");
        // A music box runs up as the mother duck comes home.
        yield return new Score("levels/01/pond_payoff.ogg", 200).Instrument(0, 10).Play(0, 100, "C6@0:0.5 E6@0.5:0.5 G6@1:0.5 C7@1.5:1.5");
        // The rubber duck's squeak, a bent piccolo.
        yield return new Score("levels/01/pond_oops.ogg", 160).Instrument(0, 72).Play(0, 100, "A6@0:0.25 E6@0.3:0.6");
    }
}
