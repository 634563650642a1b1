namespace Whimsy.SoundRender;

/// <summary>The snowman level: picking up snow, patting it on, the heave that fails, and the three endings.</summary>
internal sealed class Level04 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A light piece lifted: two plucked harp notes going up.
        yield return new Score("levels/04/04_pick.ogg", 200).Instrument(0, 46).Play(0, 90, "E5@0:0.4 A5@0.3:0.8");
        // Snow patted into place: a soft low tom and a brush on the snare.
        yield return new Score("levels/04/04_pat.ogg", 160).Play(Score.Drums, 90, "45@0:0.5").Play(Score.Drums, 50, "40@0.1:0.3");
        // The big ball will not budge: a straining bassoon that gives up.
        yield return new Score("levels/04/04_heave.ogg", 150).Instrument(0, 70).Play(0, 100, "C3@0:0.5 D3@0.5:0.5 C#3@1:0.9");
        // A question: two pizzicato notes, the second higher.
        yield return new Score("levels/04/04_nudge.ogg", 180).Instrument(0, 45).Play(0, 95, "G4@0:0.5 D5@0.5:1");
        // The snowman finished: sleigh bells and a glockenspiel run.
        yield return new Score("levels/04/04_cheer.ogg", 200).Instrument(0, 9)
            .Play(0, 100, "C6@0:0.4 E6@0.4:0.4 G6@0.8:0.4 C7@1.2:1.6").Play(Score.Drums, 80, "83@0:2 81@1.2:1.5");
        // Squashed flat: a tuba sliding down onto a thud.
        yield return new Score("levels/04/04_squish.ogg", 150).Instrument(0, 58).Play(0, 110, "A2@0:0.5 F2@0.5:0.5 C2@1:1.2")
            .Play(Score.Drums, 100, "36@1:0.5");
        // A hat landing on nobody: a wood block and a sagging clarinet.
        yield return new Score("levels/04/04_plop.ogg", 150).Instrument(0, 71).Play(Score.Drums, 100, "76@0:0.25")
            .Play(0, 90, "G4@0.5:0.6 E4@1.1:1.2");
    }
}
