namespace Whimsy.SoundRender;

/// <summary>The captain's cabin: knocks on its things, the keypad's buzz, the parrot and its biscuit, and the three endings.</summary>
internal sealed class Level23 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A knock on wood.
        yield return new Score("levels/23/23_knock.ogg", 180).Play(Score.Drums, 95, "77@0:0.25 76@0.35:0.25");
        // Paper rustled: a shaker and a light pizzicato.
        yield return new Score("levels/23/23_paper.ogg", 200).Instrument(0, 45).Play(Score.Drums, 70, "70@0:0.25 70@0.25:0.25")
            .Play(0, 80, "A5@0.5:0.5");
        // A wrong code: a low square-wave buzz, twice.
        yield return new Score("levels/23/23_buzz.ogg", 220).Instrument(0, 80).Play(0, 105, "C3@0:0.4 C3@0.6:0.7");
        // The chest opens: a rising music-box run onto a held chord.
        yield return new Score("levels/23/23_open.ogg", 180).Instrument(0, 10).Instrument(1, 48)
            .Play(0, 100, "G5@0:0.4 B5@0.4:0.4 D6@0.8:0.4 G6@1.2:1.6").Play(1, 70, "G3+B3+D4@1.2:1.8");
        // Ink: a wobbling bass slide and a splat.
        yield return new Score("levels/23/23_ink.ogg", 140).Instrument(0, 38).Play(0, 110, "E2@0:0.4 D2@0.4:0.4 C2@0.8:1")
            .Play(Score.Drums, 100, "57@0.8:1");
        // The parrot squawks: a shrill piccolo jump.
        yield return new Score("levels/23/23_squawk.ogg", 240).Instrument(0, 72).Play(0, 110, "E6@0:0.3 A6@0.3:0.3 E6@0.6:0.5");
        // A biscuit crunched: quick shaker and cabasa bites under a happy piccolo chirp.
        yield return new Score("levels/23/23_crunch.ogg", 240).Instrument(0, 72)
            .Play(Score.Drums, 100, "69@0:0.25 82@0.25:0.25 69@0.5:0.25 82@0.75:0.25").Play(0, 85, "C7@1:0.25 G6@1.25:0.25 C7@1.5:0.5");
        // Wings flapping away: quick toms falling in pitch, then a flute trailing off.
        yield return new Score("levels/23/23_flap.ogg", 240).Instrument(0, 73).Play(Score.Drums, 90, "50@0:0.25 48@0.25:0.25 47@0.5:0.25 45@0.75:0.25")
            .Play(0, 80, "C6@1:0.5 G5@1.5:1");
    }
}
