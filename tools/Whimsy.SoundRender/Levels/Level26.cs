namespace Whimsy.SoundRender;

/// <summary>Level 26, the frog choir: each frog croaks the note it sings, and the choir sings or sours.</summary>
internal sealed class Level26 : ICueSet
{
    public IEnumerable<Score> Cues()
    {
        // A soft pan-flute touch for the park's things (no note of the frogs' three).
        yield return new Score("levels/26/park_tap.ogg", 240).Instrument(0, 75).Play(0, 70, "F5@0:0.3 Bb4@0.3:0.6");
        // The frogs' notes, as their bubbles show them: the little frog high, the log frog in the middle, the big frog low.
        foreach (var (name, note) in new[] { ("croak_high", "G5"), ("croak_mid", "D5"), ("croak_low", "G4") })
            yield return new Score($"levels/26/frog_{name}.ogg", 200).Instrument(0, 70).Play(0, 110, $"{note}@0:0.6")
                .Play(Score.Drums, 70, "73@0:0.25");
        // The choir in tune: the score's five notes sung together, with a chord under the last.
        yield return new Score("levels/26/choir_chorus.ogg", 200).Instrument(0, 70).Instrument(1, 52)
            .Play(0, 100, "G5@0:0.5 G4@0.5:0.5 D5@1:0.5 G5@1.5:0.5 G4@2:1.5").Play(1, 80, "G3+B3+D4+G4@2:2");
        // The choir off key: a tap for each note, so the big frog answers and croaks again, clashing.
        yield return new Score("levels/26/choir_sour.ogg", 200).Instrument(0, 70)
            .Play(0, 110, "G5@0:0.4 G4@0.4:0.4 G4@0.8:0.4 D5@1.2:0.4 G5@1.6:0.4 G4@2:0.3 G#4+G4@2.3:1.2");
    }
}
