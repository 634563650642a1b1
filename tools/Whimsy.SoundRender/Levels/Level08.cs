namespace Whimsy.SoundRender.Levels;

/// <summary>Level 8's own cues, the gardens: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level08 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A pizzicato pluck in the garden.
        yield return new Score("levels/08/garden_tap.ogg", 200).Instrument(0, 45).Play(0, 100, "A5@0:0.3 E5@0.3:0.5");
        // A flute rises with the kite.
        yield return new Score("levels/08/garden_payoff.ogg", 170).Instrument(0, 73).Play(0, 100, "C5@0:0.5 G5@0.5:0.5 C6@1:0.5 E6@1.5:1.5");
        // A low cello falls: wrong rope.
        yield return new Score("levels/08/garden_oops.ogg", 130).Instrument(0, 42).Play(0, 100, "E3@0:0.6 C3@0.7:1.2");
    }
}
