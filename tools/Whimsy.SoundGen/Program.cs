// Synthesises the game's sounds into content/sounds as 16-bit mono WAV files.
// Run from the repository root: dotnet run --project tools/Whimsy.SoundGen
// Every sound is made from sine tones with simple envelopes, so the recipe below is the source.
const int Rate = 22050;
var outDir = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(outDir);

Write("click.wav", Render(0.09, t => Tone(t, 1320, 0, 0.09, decay: 40) * 0.6 + Tone(t, 2640, 0, 0.03, decay: 90) * 0.2));
// Win: a bright rising major arpeggio that lands on a full chord with a sparkle on top.
Write("win.wav", Render(1.4, t =>
    Bell(t, Note(72), 0.00, 0.5) + Bell(t, Note(76), 0.10, 0.5) + Bell(t, Note(79), 0.20, 0.5)
    + (Bell(t, Note(84), 0.32, 1.05, decay: 2.5) + Bell(t, Note(76), 0.32, 1.05, decay: 2.5) * 0.6 + Bell(t, Note(67), 0.32, 1.05, decay: 2.5) * 0.5)
    + Tone(t, Note(96), 0.45, 0.4, decay: 9) * 0.25 + Tone(t, Note(100), 0.55, 0.4, decay: 9) * 0.2));
// Lose: a muted horn sliding down three steps and sagging on the last, in minor: unmistakably "oops".
Write("lose.wav", Render(1.5, t => Horn(t, 67, 0.00, 0.30) + Horn(t, 66, 0.30, 0.30) + Horn(t, 65, 0.60, 0.85, sag: true)));
Write("get_item.wav", Render(0.45, t => Tone(t, Note(84), 0, 0.2, decay: 14) + Tone(t, Note(91), 0.09, 0.36, decay: 9)));
Write("use_item.wav", Render(0.4, t => Tone(t, 110, 0, 0.12, decay: 30) * 1.2 + Tone(t, Note(79), 0.08, 0.32, decay: 10) * 0.7));
Write("music_loop.wav", MusicLoop());

void Write(string name, float[] samples)
{
    var path = Path.Combine(outDir, name);
    using var w = new BinaryWriter(File.Create(path));
    w.Write("RIFF"u8);
    w.Write(36 + samples.Length * 2);
    w.Write("WAVE"u8);
    w.Write("fmt "u8);
    w.Write(16);
    w.Write((short)1);      // PCM
    w.Write((short)1);      // mono
    w.Write(Rate);
    w.Write(Rate * 2);      // byte rate
    w.Write((short)2);      // block align
    w.Write((short)16);     // bits
    w.Write("data"u8);
    w.Write(samples.Length * 2);
    var peak = Math.Max(1e-6f, samples.Max(MathF.Abs));
    foreach (var s in samples) w.Write((short)Math.Clamp(s / peak * 0.8f * short.MaxValue, short.MinValue, short.MaxValue));
    Console.WriteLine($"{path}: {samples.Length / (double)Rate:0.00} s");
}

static float[] Render(double seconds, Func<double, double> f)
{
    var samples = new float[(int)(seconds * Rate)];
    for (var i = 0; i < samples.Length; i++) samples[i] = (float)f(i / (double)Rate);
    return samples;
}

// A sine note starting at `start` for `length` seconds: 5 ms attack, exponential decay, 10 ms release.
static double Tone(double t, double hz, double start, double length, double decay = 6)
{
    var local = t - start;
    if (local < 0 || local > length) return 0;
    var attack = Math.Min(1, local / 0.005);
    var release = Math.Min(1, (length - local) / 0.01);
    return Math.Sin(2 * Math.PI * hz * local) * Math.Exp(-decay * local) * attack * release;
}

static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

// A sine note with a few soft overtones, like a small bell or a music box.
static double Bell(double t, double hz, double start, double length, double decay = 6)
    => Tone(t, hz, start, length, decay) + Tone(t, hz * 2, start, length, decay * 1.6) * 0.3 + Tone(t, hz * 3, start, length, decay * 2.4) * 0.12;

// A muted horn: odd harmonics with a slow wobble; `sag` bends the note down as it fades.
static double Horn(double t, int midi, double start, double length, bool sag = false)
{
    var local = t - start;
    if (local < 0 || local > length) return 0;
    var bend = sag ? Math.Pow(2, -local * 0.6 / 12) : 1;
    var hz = Note(midi) * bend * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * local));
    var phase = 2 * Math.PI * hz * local;
    var tone = Math.Sin(phase) + Math.Sin(3 * phase) * 0.33 + Math.Sin(5 * phase) * 0.12;
    var envelope = Math.Min(1, local / 0.03) * Math.Min(1, (length - local) / 0.08) * (sag ? Math.Exp(-1.2 * local) : 1);
    return tone * envelope * 0.5;
}

// The background music: 16 bars at 96 beats a minute (40 s), four voices — a music-box melody
// in two phrases, soft chords, a walking bass and a light shaker — written as notes and rendered
// so that every note's tail wraps round to the start: the loop has no seam.
static float[] MusicLoop()
{
    const double Beat = 60.0 / 96;
    const int Bars = 16;
    var length = Bars * 4 * Beat;
    // chord roots and qualities, one per bar (midi notes of the triad)
    int[][] chords =
    [
        [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
        [60, 64, 67], [52, 55, 59], [53, 57, 60], [55, 59, 62],
        [57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62],
        [53, 57, 60], [55, 59, 62], [52, 55, 59], [55, 59, 62],
    ];
    // melody: (beat, midi, beats long); 0 is a rest
    (double At, int Note, double Len)[] melody =
    [
        (0, 76, 1), (1, 79, 1), (2, 84, 1.5), (3.5, 83, 0.5),
        (4, 81, 1), (5, 76, 1), (6, 72, 2),
        (8, 77, 1), (9, 76, 0.5), (9.5, 74, 0.5), (10, 72, 1), (11, 69, 1),
        (12, 71, 1), (13, 74, 1), (14, 79, 2),
        (16, 76, 1), (17, 79, 1), (18, 84, 1.5), (19.5, 86, 0.5),
        (20, 83, 1), (21, 79, 1), (22, 76, 2),
        (24, 77, 1), (25, 81, 1), (26, 79, 1), (27, 77, 1),
        (28, 74, 1.5), (29.5, 76, 0.5), (30, 74, 2),
        (32, 72, 1), (33, 76, 1), (34, 81, 2),
        (36, 77, 1), (37, 76, 1), (38, 74, 1), (39, 72, 1),
        (40, 76, 1.5), (41.5, 74, 0.5), (42, 72, 2),
        (44, 74, 1), (45, 79, 1), (46, 83, 2),
        (48, 81, 1), (49, 79, 1), (50, 77, 1), (51, 76, 1),
        (52, 74, 1), (53, 76, 1), (54, 79, 2),
        (56, 76, 1), (57, 74, 1), (58, 71, 1), (59, 74, 1),
        (60, 79, 2), (62, 74, 1), (63, 71, 1),
    ];
    var samples = new double[(int)(length * Rate)];
    void Add(double start, double seconds, Func<double, double> voice)
    {
        var first = (int)(start * Rate);
        var count = (int)((seconds + 0.5) * Rate);
        for (var i = 0; i < count; i++)
            samples[(first + i) % samples.Length] += voice(i / (double)Rate);
    }
    foreach (var (at, note, len) in melody)
        Add(at * Beat, len * Beat, t => Bell(t, Note(note), 0, len * Beat + 0.4, decay: 3.2) * 0.32);
    var noise = new Random(7);
    for (var bar = 0; bar < Bars; bar++)
    {
        var chord = chords[bar];
        var barStart = bar * 4 * Beat;
        // soft chords, swelling in and out over the bar
        Add(barStart, 4 * Beat, t => chord.Sum(n => Math.Sin(2 * Math.PI * Note(n) * t) + Math.Sin(2 * Math.PI * Note(n) * 1.003 * t) * 0.5)
            * 0.045 * Math.Min(1, t / 0.4) * Math.Max(0, Math.Min(1, (4 * Beat - t) / 0.4)));
        // walking bass: root, fifth, root, third
        int[] walk = [chord[0] - 24, chord[2] - 24, chord[0] - 24, chord[1] - 24];
        for (var b = 0; b < 4; b++)
        {
            var hz = Note(walk[b]);
            Add(barStart + b * Beat, Beat, t => (Math.Sin(2 * Math.PI * hz * t) + Math.Sin(4 * Math.PI * hz * t) * 0.25) * Math.Exp(-3 * t) * Math.Min(1, t / 0.01) * 0.3);
        }
        // a light shaker on the off-beats
        for (var b = 0; b < 8; b++)
        {
            if (b % 2 == 0) continue;
            var hits = Enumerable.Range(0, (int)(0.05 * Rate)).Select(_ => noise.NextDouble() * 2 - 1).ToArray();
            Add(barStart + b * Beat / 2, 0.05, t => hits[Math.Min(hits.Length - 1, (int)(t * Rate))] * Math.Exp(-60 * t) * 0.05);
        }
    }
    return samples.Select(x => (float)x).ToArray();
}
