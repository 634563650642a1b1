namespace Whimsy.SoundRender.Levels;

/// <summary>Level 5's own cues, the bear's birthday: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level05 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A kalimba plink of party things.
        yield return new Score("levels/05/party_tap.ogg", 200).Instrument(0, 108).Play(0, 100, "G5@0:0.3 D5@0.3:0.5");
        // Happy birthday's last line on a toy piano.
        yield return new Score("levels/05/party_payoff.ogg", 150).Instrument(0, 8).Play(0, 100, "G5@0:0.5 E5@0.5:0.5 C5@1:0.5 D5@1.5:0.5 C5@2:1.5");
        // A tuba sighs, the party is off.
        yield return new Score("levels/05/party_oops.ogg", 110).Instrument(0, 58).Play(0, 100, "E3@0:0.8 C3@0.9:1.6");
    }
}
