namespace Whimsy.SoundRender;

/// <summary>Level 19, the key in the ice on the window sill: the cloud, drops, the hourglass, frozen fingers, the hammer and the key.</summary>
internal sealed class Level19 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A glass-bright tap for the sill's things.
        yield return new Score("levels/19/sill_tap.ogg", 240).Instrument(0, 9).Play(0, 80, "A5@0:0.3 E5@0.3:0.6");
        // The cloud shooed off: a breath of wind and a flute sighing upward.
        yield return new Score("levels/19/cloud_whoosh.ogg", 160).Instrument(0, 121).Instrument(1, 73)
            .Play(0, 80, "C5@0:1.2").Play(1, 70, "G5@0.2:0.3 C6@0.5:0.3 E6@0.8:0.8");
        // A drop landing: a high plink and a lower one.
        yield return new Score("levels/19/ice_drip.ogg", 260).Instrument(0, 8).Play(0, 96, "C7@0:0.3 G6@0.3:0.6");
        // The hourglass turning its sand: a shaker.
        yield return new Score("levels/19/hourglass_sand.ogg", 240).Play(Score.Drums, 70, "70@0:0.5 70@0.5:0.5 70@1:0.5 69@1.5:0.8");
        // Fingers stuck to the ice: a chilly music box falling to a low cluster.
        yield return new Score("levels/19/ice_freeze.ogg", 180).Instrument(0, 10)
            .Play(0, 100, "B6@0:0.3 F6@0.3:0.3 C6@0.6:0.3 F#5@0.9:1.2");
        // The hammer: a crash and broken bits.
        yield return new Score("levels/19/hammer_smash.ogg", 200).Instrument(0, 13)
            .Play(Score.Drums, 120, "49@0:1 38@0:0.5").Play(0, 90, "G6@0.25:0.2 C#6@0.45:0.2 F6@0.65:0.2 B5@0.85:0.5");
        // The key free: a glockenspiel rising and a ring on top.
        yield return new Score("levels/19/key_free.ogg", 220).Instrument(0, 9)
            .Play(0, 100, "C6@0:0.3 E6@0.3:0.3 G6@0.6:0.3 C7@0.9:1.6").Play(Score.Drums, 70, "81@0.9:1.6");
    }
}
