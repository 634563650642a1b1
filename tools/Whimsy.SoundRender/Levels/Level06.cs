namespace Whimsy.SoundRender.Levels;

/// <summary>Level 6's own cues, the snail's puddle: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level06 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A drop into water, a harp pluck.
        yield return new Score("levels/06/puddle_tap.ogg", 200).Instrument(0, 46).Play(0, 100, "C6@0:0.25 G5@0.3:0.5");
        // A gentle harp glides across as the leaf boat sails.
        yield return new Score("levels/06/puddle_payoff.ogg", 170).Instrument(0, 46).Play(0, 100, "C5@0:0.5 E5@0.5:0.5 G5@1:0.5 C6@1.5:0.5 E6@2:1.5");
        // A bassoon crunch: lunch instead of a boat.
        yield return new Score("levels/06/puddle_oops.ogg", 140).Instrument(0, 70).Play(0, 100, "G3@0:0.4 E3@0.5:0.4 C3@1:1.2");
    }
}
