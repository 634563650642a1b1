namespace Whimsy.SoundRender;

/// <summary>The attic: taps on glass and metal, the ghost's boo, and the three photos.</summary>
internal sealed class Level13 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A tap on glass or metal: a small vibraphone note.
        yield return new Score("levels/13/13_tink.ogg", 200).Instrument(0, 11).Play(0, 85, "A5@0:0.8");
        // The ghost's boo: a wavering theremin-like voice.
        yield return new Score("levels/13/13_boo.ogg", 120).Instrument(0, 54).Play(0, 90, "D4@0:0.5 C#4@0.5:0.5 D4@1:1");
        // The photo with the ghost in it: a shutter click and a spooky celesta flourish.
        yield return new Score("levels/13/13_snap.ogg", 200).Instrument(0, 8).Play(Score.Drums, 100, "75@0:0.25")
            .Play(0, 95, "E5@0.5:0.3 G5@0.8:0.3 B5@1.1:0.3 E6@1.4:1.5");
        // An empty photo: a shutter click and a shrugging bassoon.
        yield return new Score("levels/13/13_empty.ogg", 180).Instrument(0, 70).Play(Score.Drums, 100, "75@0:0.25")
            .Play(0, 85, "G3@0.5:0.5 E3@1:1");
        // The flash and the ghost fleeing: a cymbal and a flute whooshing up.
        yield return new Score("levels/13/13_flee.ogg", 220).Instrument(0, 73).Play(Score.Drums, 100, "49@0:1")
            .Play(0, 85, "C5@0.2:0.25 G5@0.45:0.25 C6@0.7:0.25 G6@0.95:0.8");
    }
}
