namespace Whimsy.SoundRender.Levels;

/// <summary>Level 12's own cues, the delivery van: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level12 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A cardboard thud on the toms.
        yield return new Score("levels/12/van_tap.ogg", 200).Play(Score.Drums, 100, "45@0:0.3");
        // A brass honk and a trumpet run: the round is done.
        yield return new Score("levels/12/van_payoff.ogg", 170).Instrument(0, 56).Play(0, 100, "G4@0:0.4 C5@0.4:0.4 E5@0.8:0.4 G5@1.2:1.6");
        // A clarinet tumbles down the wrong way.
        yield return new Score("levels/12/van_oops.ogg", 160).Instrument(0, 71).Play(0, 100, "G5@0:0.3 E5@0.3:0.3 C5@0.6:0.3 A4@0.9:1.2");
    }
}
