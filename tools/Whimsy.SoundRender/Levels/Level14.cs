namespace Whimsy.SoundRender;

/// <summary>The beach: the crab's claws, the sand, the sea, the bucket and the chest.</summary>
internal sealed class Level14 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // Claws snapping: castanets, twice.
        yield return new Score("levels/14/14_snap.ogg", 200).Play(Score.Drums, 100, "85@0:0.25 85@0.3:0.25");
        // A pinch: castanets and a yelping trumpet falling.
        yield return new Score("levels/14/14_pinch.ogg", 180).Instrument(0, 56).Play(Score.Drums, 110, "85@0:0.25")
            .Play(0, 100, "C6@0.25:0.3 G5@0.55:0.8");
        // Sand: a soft shaker.
        yield return new Score("levels/14/14_sand.ogg", 200).Play(Score.Drums, 60, "70@0:0.25 70@0.25:0.25 82@0.5:0.25");
        // A splash: a cymbal swell and a marimba drip.
        yield return new Score("levels/14/14_splash.ogg", 180).Instrument(0, 12).Play(Score.Drums, 70, "52@0:1")
            .Play(0, 80, "G5@0.3:0.3 D5@0.6:0.6");
        // A wondering: two bassoon notes, the second higher.
        yield return new Score("levels/14/14_nudge.ogg", 160).Instrument(0, 70).Play(0, 90, "C3@0:0.5 G3@0.5:0.9");
        // The chest opens: a key turning on a wood block, then a harp run.
        yield return new Score("levels/14/14_open.ogg", 200).Instrument(0, 46).Play(Score.Drums, 90, "76@0:0.25 77@0.3:0.25")
            .Play(0, 95, "C5@1:0.3 E5@1.25:0.3 G5@1.5:0.3 C6@1.75:1.5");
    }
}
