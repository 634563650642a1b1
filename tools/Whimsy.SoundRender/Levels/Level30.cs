namespace Whimsy.SoundRender.Levels;

/// <summary>Level 30's own cues: the shelf's keepsakes answering a tap, and the sting as the light comes on behind the Door of Endings.</summary>
internal sealed class Level30 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A harp sweeping up, a cymbal swelling into a held brass chord, and a glockenspiel sparkle on top.
        var s = new Score("levels/30/finale_sting.ogg", 120, stereo: true)
            .Instrument(0, 46).Instrument(1, 61).Instrument(2, 9).Instrument(3, 48);
        s.Play(0, 90, string.Join(' ', new[] { "C4", "E4", "G4", "C5", "E5", "G5", "C6", "E6" }.Select((n, i) => $"{n}@{i * 0.125:0.###}:1")));
        var swell = string.Join(' ', Enumerable.Range(0, 8).Select(i => $"49@{i * 0.125:0.###}:0.125"));
        s.Play(Score.Drums, 50, swell);
        s.Play(Score.Drums, 110, "49@1:3 57@1:3");
        s.Play(1, 105, "C4+E4+G4+C5@1:3");
        s.Play(3, 80, "C3+G3+E4@1:3.5");
        s.Play(2, 95, "G6@1:1 C7@1.25:1 E7@1.5:2");
        // The rubber duck's squeak, a bent piccolo as in the first pond; the empty safe's rattle, a woodblock knocked twice.
        var squeak = new Score("levels/30/30_squeak.ogg", 160).Instrument(0, 72).Play(0, 100, "B6@0:0.25 F#6@0.3:0.5");
        var rattle = new Score("levels/30/30_rattle.ogg", 200).Instrument(0, 115).Play(0, 110, "C5@0:0.25 G4@0.3:0.4");
        return [squeak, rattle, s];
    }
}
