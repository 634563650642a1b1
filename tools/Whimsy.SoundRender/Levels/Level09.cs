namespace Whimsy.SoundRender.Levels;

/// <summary>Level 9's own cues, the dentist's: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level09 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A glockenspiel tick of clean tools.
        yield return new Score("levels/09/dentist_tap.ogg", 220).Instrument(0, 9).Play(0, 100, "E6@0:0.25 B5@0.3:0.4");
        // A relieved brass chord, the lion smiles.
        yield return new Score("levels/09/dentist_payoff.ogg", 150).Instrument(0, 61).Play(0, 100, "C4+E4+G4@0:0.8 F4+A4+C5@1:0.8 E4+G4+C5@2:1.8");
        // A tuba growl from a lion in pain.
        yield return new Score("levels/09/dentist_oops.ogg", 120).Instrument(0, 58).Play(0, 100, "A2@0:0.5 F2@0.5:1.5");
    }
}
