namespace Whimsy.SoundRender;

/// <summary>
/// The score of every cue: the instruments are General MIDI programs (0-based), drums are keys on
/// channel 9. The shared cues are here; a level's own cues are an <see cref="ICueSet"/> of their own
/// (Levels/LevelNN.cs), found by the tool.
/// </summary>
internal static class Cues
{
    public static IEnumerable<Score> All()
        => Shared().Concat(typeof(Cues).Assembly.GetTypes()
            .Where(t => typeof(ICueSet).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .SelectMany(t => ((ICueSet)Activator.CreateInstance(t)!).Cues()));

    private static IEnumerable<Score> Shared()
    {
        // A dry wooden tap: buttons and panels.
        yield return new Score("sounds/click.ogg", 120).Instrument(0, 115).Play(Score.Drums, 96, "76@0:0.25");
        // A rising celesta arpeggio: something found.
        yield return new Score("sounds/get_item.ogg", 260).Instrument(0, 8).Play(0, 100, "C6@0:0.5 E6@0.5:0.5 G6@1:0.5 C7@1.5:2");
        // Two marimba notes that land: something put to use.
        yield return new Score("sounds/use_item.ogg", 220).Instrument(0, 12).Play(0, 110, "G4@0:0.6 C5@0.7:1.6")
            .Play(Score.Drums, 70, "75@0.7:0.25");
        // A small fanfare over a string chord, with a triangle on the landing note.
        yield return new Score("sounds/win.ogg", 150).Instrument(0, 56).Instrument(1, 48)
            .Play(0, 100, "G4@0:0.45 C5@0.5:0.45 E5@1:0.45 G5@1.5:2.5")
            .Play(1, 80, "C4+E4+G4+C5@1.5:2.6")
            .Play(Score.Drums, 80, "81@1.5:2 57@1.5:2");
        // A trombone sliding down in three steps and sagging on the last: "oops".
        yield return new Score("sounds/lose.ogg", 104).Instrument(0, 57).Play(0, 100, "G3@0:0.9 F#3@1:0.9 F3@2:0.9 E3@3:2.6");
        yield return HomeMusic();
        yield return LevelMusic();
        yield return FinaleMusic();
    }

    // Home: a light tune on piano over plucked strings, a walking bass and a shaker; 16 bars, loops.
    private static Score HomeMusic()
    {
        var s = new Score("sounds/music_home.ogg", 96, loopBeats: 64, stereo: true)
            .Instrument(0, 0).Instrument(1, 45).Instrument(2, 32);
        string[][] chords =
        [
            ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["F3", "A3", "C4"], ["G3", "B3", "D4"],
            ["C4", "E4", "G4"], ["A3", "C4", "E4"], ["D4", "F4", "A4"], ["G3", "B3", "D4"],
            ["F3", "A3", "C4"], ["G3", "B3", "D4"], ["E3", "G3", "B3"], ["A3", "C4", "E4"],
            ["F3", "A3", "C4"], ["G3", "B3", "D4"], ["C4", "E4", "G4"], ["C4", "E4", "G4"],
        ];
        string[] roots = ["C2", "A1", "F1", "G1", "C2", "A1", "D2", "G1", "F1", "G1", "E1", "A1", "F1", "G1", "C2", "C2"];
        string[] fifths = ["G2", "E2", "C2", "D2", "G2", "E2", "A2", "D2", "C2", "D2", "B1", "E2", "C2", "D2", "G2", "G1"];
        string[] melody =
        [
            "E5@0:1 G5@1:1 C6@2:1.5 B5@3.5:0.5", "A5@0:1 E5@1:1 C5@2:2", "F5@0:1 A5@1:1 C6@2:1 A5@3:1", "G5@0:3 D5@3:1",
            "E5@0:1 G5@1:1 C6@2:1 E6@3:1", "D6@0:1 C6@1:1 A5@2:2", "F5@0:1 A5@1:1 D6@2:1 C6@3:1", "B5@0:2 G5@2:2",
            "A5@0:1.5 G5@1.5:0.5 F5@2:1 A5@3:1", "B5@0:1.5 A5@1.5:0.5 G5@2:2", "G5@0:1 B5@1:1 E6@2:1 D6@3:1", "C6@0:3 A5@3:1",
            "A5@0:1 C6@1:1 F6@2:1 E6@3:1", "D6@0:1 B5@1:1 G5@2:1 D6@3:1", "C6@0:2 G5@2:1 E5@3:1", "C5@0:3.5",
        ];
        for (var bar = 0; bar < 16; bar++)
        {
            var at = bar * 4.0;
            s.Play(0, 84, melody[bar], at);
            s.Play(1, 62, $"{string.Join('+', chords[bar])}@0:1 {string.Join('+', chords[bar])}@2:1", at);
            s.Play(2, 88, $"{roots[bar]}@0:1.5 {fifths[bar]}@2:1.5", at);
            s.Play(Score.Drums, 34, "70@0:0.5 70@0.5:0.5 70@1:0.5 70@1.5:0.5 70@2:0.5 70@2.5:0.5 70@3:0.5 70@3.5:0.5", at);
            s.Play(Score.Drums, 46, "36@0:0.5", at);
        }
        return s;
    }

    // Levels: a calm marimba pattern for thinking, a flute's long notes above it and a soft bass; 16 bars, loops.
    private static Score LevelMusic()
    {
        var s = new Score("sounds/music_level.ogg", 84, loopBeats: 64, stereo: true)
            .Instrument(0, 12).Instrument(1, 73).Instrument(2, 32);
        string[][] chords =
        [
            ["A2", "E3", "A3", "C4"], ["F2", "C3", "F3", "A3"], ["C3", "G3", "C4", "E4"], ["G2", "D3", "G3", "B3"],
        ];
        string[] flute = ["E5@0:3 D5@3:1", "C5@0:4", "G5@0:2 E5@2:2", "D5@0:4"];
        string[] answer = ["A5@0:1.5 G5@1.5:0.5 E5@2:2", "F5@0:2 A5@2:2", "G5@0:3 C6@3:1", "B5@0:2 G5@2:1 D5@3:1"];
        for (var bar = 0; bar < 16; bar++)
        {
            var at = bar * 4.0;
            var c = chords[bar % 4];
            // Up and down the chord in eighths, the last bar of each phrase a little sparser.
            var pattern = bar % 4 == 3
                ? $"{c[0]}@0:1 {c[1]}@1:1 {c[2]}@2:1 {c[3]}@3:1"
                : $"{c[0]}@0:0.5 {c[1]}@0.5:0.5 {c[2]}@1:0.5 {c[3]}@1.5:0.5 {c[2]}@2:0.5 {c[1]}@2.5:0.5 {c[2]}@3:0.5 {c[3]}@3.5:0.5";
            s.Play(0, 70, pattern, at);
            s.Play(2, 70, $"{c[0].Replace('2', '1').Replace('3', '2')}@0:3.5", at);
            // The flute rests in the first phrase, then sings and answers.
            if (bar >= 4) s.Play(1, 64, (bar / 4) % 2 == 1 ? flute[bar % 4] : answer[bar % 4], at);
        }
        return s;
    }

    // The ending level's own piece: strings swell under horns, a timpani roll, bells, and one big last chord.
    private static Score FinaleMusic()
    {
        var s = new Score("sounds/music_finale.ogg", 100, stereo: true)
            .Instrument(0, 60).Instrument(1, 48).Instrument(2, 47).Instrument(3, 9).Instrument(4, 56).Instrument(5, 32);
        string[] chords = ["C3+G3+C4+E4", "F3+A3+C4+F4", "G3+B3+D4+G4", "C3+G3+C4+E4", "A2+E3+A3+C4", "F3+A3+C4+F4", "G3+B3+D4+F4", "C3+G3+C4+E4+G4"];
        string[] roots = ["C2", "F1", "G1", "C2", "A1", "F1", "G1", "C1"];
        for (var bar = 0; bar < 8; bar++)
        {
            var at = bar * 4.0;
            s.Play(1, 60 + bar * 5, $"{chords[bar]}@0:{(bar == 7 ? 8 : 4)}", at);
            s.Play(5, 80, $"{roots[bar]}@0:{(bar == 7 ? 8 : 4)}", at);
        }
        s.Play(0, 92, "G4@0:1 C5@1:1 E5@2:2 F5@4:1 E5@5:1 D5@6:2 B4@8:1 D5@9:1 G5@10:2 E5@12:4", 0);
        s.Play(4, 100, "G5@16:1 A5@17:1 C6@18:2 A5@20:1 C6@21:1 F6@22:2 D6@24:1 F6@25:0.5 E6@25.5:0.5 D6@26:2 C6@28:8", 0);
        s.Play(0, 100, "E5@16:4 F5@20:4 F5@24:4 G5@28:8", 0);
        // A timpani roll into the last chord, and bells as it rings.
        var roll = string.Join(' ', Enumerable.Range(0, 16).Select(i => $"G2@{24 + i * 0.25:0.##}:0.25"));
        s.Play(2, 70, roll, 0);
        s.Play(2, 120, "C2@28:4", 0);
        s.Play(3, 90, "C6@28:2 E6@28.5:2 G6@29:2 C7@29.5:4", 0);
        s.Play(Score.Drums, 110, "49@28:4", 0);
        return s;
    }
}
