namespace Whimsy.SoundRender;

/// <summary>The frozen pond: taps on snow and wood, the dog, the glide and the three endings.</summary>
internal sealed class Level28 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A soft tap on snow: a brush and a high wood block.
        yield return new Score("levels/28/28_tap.ogg", 180).Play(Score.Drums, 70, "40@0:0.25").Play(Score.Drums, 60, "76@0.15:0.25");
        // A knock on the jetty's wood.
        yield return new Score("levels/28/28_knock.ogg", 180).Play(Score.Drums, 100, "77@0:0.25 77@0.3:0.25");
        // The sun glints: a celesta sparkle.
        yield return new Score("levels/28/28_glint.ogg", 220).Instrument(0, 8).Play(0, 90, "E6@0:0.3 B6@0.3:0.3 E7@0.6:1");
        // A shiver: a tremolo on strings.
        yield return new Score("levels/28/28_shiver.ogg", 240).Instrument(0, 44).Play(0, 90, "E5@0:0.25 F5@0.25:0.25 E5@0.5:0.25 F5@0.75:0.5");
        // The dog: two barks on a low brass note.
        yield return new Score("levels/28/28_woof.ogg", 200).Instrument(0, 61).Play(0, 110, "A3@0:0.35 A3@0.5:0.45");
        // Pushing off and gliding: a long rising flute.
        yield return new Score("levels/28/28_glide.ogg", 120).Instrument(0, 73).Play(0, 90, "C5@0:0.5 G5@0.5:1.5");
        // A slip on the ice: a slide whistle down and a bump.
        yield return new Score("levels/28/28_slip.ogg", 160).Instrument(0, 75).Play(0, 100, "C6@0:0.3 A5@0.3:0.3 E5@0.6:0.3 A4@0.9:0.5")
            .Play(Score.Drums, 100, "36@1.4:0.5");
        // Chewing: three muffled bass thumps and a sad clarinet.
        yield return new Score("levels/28/28_chomp.ogg", 200).Instrument(0, 71).Play(Score.Drums, 90, "35@0:0.25 35@0.5:0.25 35@1:0.25")
            .Play(0, 85, "E4@1.5:0.6 C4@2.1:1.2");
        // The book got back: a bright glockenspiel and bells.
        yield return new Score("levels/28/28_cheer.ogg", 200).Instrument(0, 9).Play(0, 100, "G5@0:0.4 C6@0.4:0.4 E6@0.8:0.4 G6@1.2:1.4")
            .Play(Score.Drums, 70, "83@0:1.6");
    }
}
