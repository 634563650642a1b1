namespace Whimsy.SoundRender;

/// <summary>The deep pipe: a look down it, the sink, the bucket filled and poured, and the two mishaps.</summary>
internal sealed class Level15 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A hollow echo down the pipe: a low ocarina note answered fainter.
        yield return new Score("levels/15/15_echo.ogg", 120).Instrument(0, 79).Play(0, 90, "A4@0:0.6").Play(0, 45, "A4@0.7:0.8");
        // The tap running a moment: a quick celesta trickle.
        yield return new Score("levels/15/15_tap.ogg", 300).Instrument(0, 8).Play(0, 80, "G6@0:0.3 E6@0.3:0.3 F6@0.6:0.3 D6@0.9:0.6");
        // The bucket filling: a marimba climbing as the water rises.
        yield return new Score("levels/15/15_fill.ogg", 260).Instrument(0, 12).Play(0, 90, "C4@0:0.4 E4@0.5:0.4 G4@1:0.4 C5@1.5:0.4 E5@2:1");
        // Poured in, the ball bobs up: a harp glissando and a soft bubble on top.
        yield return new Score("levels/15/15_float.ogg", 220).Instrument(0, 46).Instrument(1, 8)
            .Play(0, 90, "C4@0:0.3 E4@0.25:0.3 G4@0.5:0.3 C5@0.75:0.3 E5@1:0.3 G5@1.25:0.3 C6@1.5:1.5")
            .Play(1, 80, "G6@2:0.5 C7@2.5:1.5");
        // Nothing in the bucket: a short questioning bassoon.
        yield return new Score("levels/15/15_nudge.ogg", 160).Instrument(0, 70).Play(0, 90, "D3@0:0.5 A3@0.5:0.8");
        // A bolt clinks on the magnet: a triangle, then a sagging trombone.
        yield return new Score("levels/15/15_clink.ogg", 150).Instrument(0, 57).Play(Score.Drums, 100, "81@0:0.6")
            .Play(0, 90, "E3@0.7:0.6 D3@1.3:1.2");
        // An arm stuck: a tugging tuba, three pulls, no luck.
        yield return new Score("levels/15/15_stuck.ogg", 170).Instrument(0, 58).Play(0, 105, "G2@0:0.4 G2@0.6:0.4 G2@1.2:0.4 F#2@1.8:1.2");
    }
}
