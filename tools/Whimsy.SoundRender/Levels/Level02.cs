namespace Whimsy.SoundRender.Levels;

/// <summary>Level 2's own cues, the dark room: a tap on anything, the ending that is won, the endings that are lost.</summary>
internal sealed class Level02 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A soft vibraphone tap, something touched in the dark.
        yield return new Score("levels/02/room_tap.ogg", 200).Instrument(0, 11).Play(0, 100, "E5@0:0.3 B4@0.3:0.6");
        // The lamp warms up: a rising celesta over a pad.
        yield return new Score("levels/02/room_payoff.ogg", 160).Instrument(0, 8).Play(0, 100, "G5@0:0.5 C6@0.5:0.5 E6@1:0.5 G6@1.5:1.5");
        // The tank fizzles: a low synth zap falling.
        yield return new Score("levels/02/room_oops.ogg", 150).Instrument(0, 81).Play(0, 100, "C4@0:0.25 G3@0.25:0.25 C3@0.5:1");
    }
}
