namespace Whimsy.SoundRender;

/// <summary>Level 24, the hungry cat by the pond: the cat, the water, the worm, the rain and the catch.</summary>
internal sealed class Level24 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A banjo pluck for the meadow's things.
        yield return new Score("levels/24/meadow_tap.ogg", 240).Instrument(0, 105).Play(0, 84, "G4@0:0.3 D5@0.3:0.6");
        // The hungry cat's long mew.
        yield return new Score("levels/24/hungry_mew.ogg", 180).Instrument(0, 68).Play(0, 90, "A5@0:0.3 C6@0.3:0.3 G5@0.6:1");
        // A plip in the pond.
        yield return new Score("levels/24/pond_plip.ogg", 260).Instrument(0, 12).Play(0, 100, "G6@0:0.25 D6@0.25:0.25 G5@0.5:0.6");
        // The worm wriggling: a guiro scrape.
        yield return new Score("levels/24/worm_squirm.ogg", 240).Play(Score.Drums, 90, "73@0:0.25 74@0.3:0.5 73@0.9:0.25");
        // Rain from the little cloud: a patter of high plinks over a soft shaker.
        yield return new Score("levels/24/cloud_rain.ogg", 300).Instrument(0, 8)
            .Play(0, 70, "E7@0:0.3 B6@0.5:0.3 G7@0.9:0.3 C7@1.4:0.3 A6@1.8:0.3 E7@2.3:0.3 B6@2.8:0.5")
            .Play(Score.Drums, 50, "70@0:0.5 70@0.5:0.5 70@1:0.5 70@1.5:0.5 70@2:0.5 70@2.5:0.5");
        // The line reeled in: a ratchet and a bright splash of notes.
        yield return new Score("levels/24/line_reel.ogg", 280).Instrument(0, 13)
            .Play(Score.Drums, 80, "73@0:0.25 73@0.25:0.25 73@0.5:0.25 73@0.75:0.25")
            .Play(0, 100, "C6@1:0.25 E6@1.25:0.25 G6@1.5:0.25 C7@1.75:1");
        // A boot on the line: a tuba's glum plop.
        yield return new Score("levels/24/boot_plop.ogg", 160).Instrument(0, 58).Play(0, 100, "F2@0:0.5 C2@0.6:1.2");
    }
}
