namespace Whimsy.SoundRender;

/// <summary>The night garden: clacks on metal, the keypad's buzz, the fireflies fleeing, the hammer and the shed.</summary>
internal sealed class Level17 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A clack on metal: a cowbell, muted.
        yield return new Score("levels/17/17_clack.ogg", 180).Play(Score.Drums, 80, "56@0:0.25");
        // The fireflies out of the jar: a soft glockenspiel twinkling down and up.
        yield return new Score("levels/17/17_twinkle.ogg", 200).Instrument(0, 9).Play(0, 70, "E6@0:0.4 B5@0.4:0.4 G#5@0.8:0.4 B5@1.2:0.4 E6@1.6:1");
        // A wrong code: a low buzz, twice.
        yield return new Score("levels/17/17_buzz.ogg", 220).Instrument(0, 81).Play(0, 100, "D3@0:0.4 D3@0.6:0.7");
        // The fireflies fleeing: a fast celesta run up and away.
        yield return new Score("levels/17/17_flee.ogg", 260).Instrument(0, 8)
            .Play(0, 90, "C6@0:0.25 D6@0.25:0.25 E6@0.5:0.25 G6@0.75:0.25 A6@1:0.25 C7@1.25:1");
        // The hammer bouncing off: an anvil clang and an ouch on a trombone.
        yield return new Score("levels/17/17_clang.ogg", 180).Instrument(0, 57).Play(Score.Drums, 110, "53@0:0.5")
            .Play(0, 95, "A3@0.5:0.4 E3@0.9:1");
        // The shed opens: a door creak on a cello and a bright chime.
        yield return new Score("levels/17/17_open.ogg", 180).Instrument(0, 42).Instrument(1, 9)
            .Play(0, 85, "C3@0:0.5 D3@0.5:0.5").Play(1, 95, "E6@1:0.4 G6@1.4:0.4 C7@1.8:1.2");
    }
}
