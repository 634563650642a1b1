namespace Whimsy.SoundRender;

/// <summary>Level 18, the beach at dusk: the sea, the star's twinkle, the starfish, the plane and the question panel.</summary>
internal sealed class Level18 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A vibraphone touch, soft as the evening.
        yield return new Score("levels/18/beach_tap.ogg", 200).Instrument(0, 11).Play(0, 84, "E5@0:0.4 B4@0.4:0.8");
        // A wave rolling in.
        yield return new Score("levels/18/sea_wave.ogg", 60).Instrument(0, 122).Play(0, 90, "C4@0:1.4");
        // A celesta twinkle high up, a triangle shining on it.
        yield return new Score("levels/18/star_twinkle.ogg", 240).Instrument(0, 8)
            .Play(0, 100, "E6@0:0.3 B6@0.3:0.3 E7@0.6:0.3 G#6@0.9:0.3 B6@1.2:0.3 E7@1.5:2").Play(Score.Drums, 70, "81@1.5:2");
        // The starfish's wet little plop.
        yield return new Score("levels/18/starfish_plop.ogg", 200).Instrument(0, 12).Play(0, 110, "C4@0:0.3 G3@0.3:0.8").Play(Score.Drums, 60, "64@0:0.3");
        // The question panel sliding aside: a woodblock tap and a soft rising slide on a nylon guitar.
        yield return new Score("levels/18/panel_slide.ogg", 240).Instrument(0, 24).Play(0, 90, "G4@0:0.25 C5@0.25:0.25 E5@0.5:0.6").Play(Score.Drums, 70, "76@0:0.3");
        // The panel bumped again: a hollow knock, knock.
        yield return new Score("levels/18/panel_bump.ogg", 220).Play(Score.Drums, 90, "77@0:0.3 76@0.35:0.4").Instrument(0, 24).Play(0, 60, "C4@0.35:0.5");
        // The plane droning past: a low horn swelling and falling.
        yield return new Score("levels/18/plane_hum.ogg", 100).Instrument(0, 60).Play(0, 70, "A2+E3@0:1.2 G2+D3@1.2:1.6");
    }
}
