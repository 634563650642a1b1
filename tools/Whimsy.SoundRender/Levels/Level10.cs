namespace Whimsy.SoundRender.Levels;

/// <summary>Level 10's own cues, the beach: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level10 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A steel drum tap on the sand.
        yield return new Score("levels/10/beach_tap.ogg", 200).Instrument(0, 114).Play(0, 100, "G5@0:0.3 D6@0.3:0.5");
        // Steel drums ring as the chest opens.
        yield return new Score("levels/10/beach_payoff.ogg", 180).Instrument(0, 114).Play(0, 100, "C5@0:0.4 E5@0.4:0.4 G5@0.8:0.4 C6@1.2:0.4 E6@1.6:1.4");
        // A low ocarina droops.
        yield return new Score("levels/10/beach_oops.ogg", 130).Instrument(0, 79).Play(0, 100, "G4@0:0.5 E4@0.5:0.5 C4@1:1.2");
    }
}
