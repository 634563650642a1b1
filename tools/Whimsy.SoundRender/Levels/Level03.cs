namespace Whimsy.SoundRender;

/// <summary>The safe: paper and steel under a tap, the keypad's buzz, the alarm and the opening.</summary>
internal sealed class Level03 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // Paper handled: a shaker flick and a pizzicato.
        yield return new Score("levels/03/03_paper.ogg", 200).Instrument(0, 45).Play(Score.Drums, 70, "70@0:0.25")
            .Play(0, 80, "D5@0.25:0.5");
        // A knock on steel: a muted cowbell twice.
        yield return new Score("levels/03/03_knock.ogg", 180).Play(Score.Drums, 90, "56@0:0.25 56@0.3:0.25");
        // A wrong code: a low buzz, twice.
        yield return new Score("levels/03/03_buzz.ogg", 220).Instrument(0, 80).Play(0, 100, "E3@0:0.4 E3@0.6:0.7");
        // The alarm: a siren of two alternating trumpet notes.
        yield return new Score("levels/03/03_alarm.ogg", 240).Instrument(0, 56)
            .Play(0, 105, "A5@0:0.5 E5@0.5:0.5 A5@1:0.5 E5@1.5:0.5 A5@2:0.5 E5@2.5:0.8");
        // The safe opens: a heavy latch on a low tom, then a vibraphone chord rising.
        yield return new Score("levels/03/03_open.ogg", 180).Instrument(0, 11).Play(Score.Drums, 100, "41@0:0.5")
            .Play(0, 90, "C5@0.5:0.4 E5@0.8:0.4 G5@1.1:0.4 C6@1.4:1.4");
    }
}
