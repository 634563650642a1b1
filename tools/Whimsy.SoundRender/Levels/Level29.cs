namespace Whimsy.SoundRender;

/// <summary>The foggy coast: knocks, the swell, the lamp, the foghorn and the bell.</summary>
internal sealed class Level29 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A knock on weathered wood.
        yield return new Score("levels/29/29_knock.ogg", 170).Play(Score.Drums, 95, "77@0:0.25 76@0.3:0.25");
        // The swell: a soft low string swell.
        yield return new Score("levels/29/29_wave.ogg", 90).Instrument(0, 49).Play(0, 70, "D3+A3@0:1.2");
        // The lamp switched on: a hum on a synth pad.
        yield return new Score("levels/29/29_lamp.ogg", 120).Instrument(0, 89).Play(0, 90, "C4+G4@0:2");
        // The foghorn: a long low tuba note.
        yield return new Score("levels/29/29_horn.ogg", 80).Instrument(0, 58).Play(0, 115, "A1@0:2.4");
        // The bell on the pier: tubular bells, three strokes.
        yield return new Score("levels/29/29_bell.ogg", 120).Instrument(0, 14).Play(0, 110, "E5@0:1 E5@1:1 E5@2:2");
    }
}
