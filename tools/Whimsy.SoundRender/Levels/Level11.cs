namespace Whimsy.SoundRender.Levels;

/// <summary>Level 11's own cues, the stopped clock: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level11 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A tick-tock on the clock's wood.
        yield return new Score("levels/11/clock_tap.ogg", 200).Play(Score.Drums, 100, "77@0:0.25 76@0.5:0.25");
        // Tubular bells strike three.
        yield return new Score("levels/11/clock_payoff.ogg", 90).Instrument(0, 14).Play(0, 100, "C5@0:1.2 C5@1.2:1.2 C5@2.4:2");
        // A music box winds down out of tune.
        yield return new Score("levels/11/clock_oops.ogg", 140).Instrument(0, 10).Play(0, 100, "E6@0:0.4 D6@0.5:0.5 B5@1.1:0.6 G#5@1.8:1.2");
    }
}
