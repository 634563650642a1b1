namespace Whimsy.SoundRender;

/// <summary>Level 20, the singing garden gate: taps on the garden's things, the tied bell, the bird flying off and the gate swinging open.</summary>
internal sealed class Level20 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A kalimba pluck for the garden's things (no bell's note: the bells keep theirs).
        yield return new Score("levels/20/pergola_tap.ogg", 240).Instrument(0, 108).Play(0, 80, "D6@0:0.3 A5@0.3:0.6");
        // The tied bell: a dull wooden thud with a low muted pluck under it (no bell's note).
        yield return new Score("levels/20/bell_thunk.ogg", 200).Instrument(0, 115).Play(0, 100, "C3@0:0.4").Play(Score.Drums, 80, "77@0:0.3");
        // The knot picked loose: a quick pizzicato run down and a little rustle in the grass.
        yield return new Score("levels/20/string_untie.ogg", 280).Instrument(0, 45)
            .Play(0, 90, "A5@0:0.25 F5@0.25:0.25 D5@0.5:0.25 A4@0.75:0.6").Play(Score.Drums, 50, "70@0.9:0.4");
        // Wings beating away.
        yield return new Score("levels/20/bird_flutter.ogg", 320).Play(Score.Drums, 80, "69@0:0.25 70@0.25:0.25 69@0.5:0.25 70@0.75:0.25 69@1:0.25 70@1.25:0.25");
        // The gate swinging open to a harp glissando.
        yield return new Score("levels/20/gate_swing.ogg", 240).Instrument(0, 46)
            .Play(0, 96, "C5@0:0.25 E5@0.25:0.25 G5@0.5:0.25 C6@0.75:0.25 E6@1:0.25 G6@1.25:0.25 C7@1.5:2").Play(Score.Drums, 60, "74@0:1");
        // The upside-down song: the bird's tune turned over, falling flat.
        yield return new Score("levels/20/song_upside.ogg", 160).Instrument(0, 71).Play(0, 90, "E4@0:0.5 G4@0.5:0.5 F4@1:0.5 Eb4@1.5:1.2");
    }
}
