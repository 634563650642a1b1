// Synthesises the game's sounds into content/sounds as 16-bit mono WAV files.
// Run from the repository root: dotnet run --project tools/Whimsy.SoundGen
// Every sound is made from sine tones with simple envelopes, so the recipe below is the source.
const int Rate = 22050;
var outDir = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(outDir);

Write("click.wav", Render(0.09, t => Tone(t, 1320, 0, 0.09, decay: 40) * 0.6 + Tone(t, 2640, 0, 0.03, decay: 90) * 0.2));
Write("win.wav", Render(1.0, t =>
    Tone(t, Note(72), 0.00, 0.5) + Tone(t, Note(76), 0.12, 0.5) + Tone(t, Note(79), 0.24, 0.5) + Tone(t, Note(84), 0.36, 0.64, decay: 3)));
Write("lose.wav", Render(1.0, t =>
    Tone(t, Note(67), 0.00, 0.35) + Tone(t, Note(63), 0.25, 0.35) + Tone(t, Note(60), 0.5, 0.5, decay: 3) + Tone(t, Note(48), 0.5, 0.5, decay: 3) * 0.5));
Write("get_item.wav", Render(0.45, t => Tone(t, Note(84), 0, 0.2, decay: 14) + Tone(t, Note(91), 0.09, 0.36, decay: 9)));
Write("use_item.wav", Render(0.4, t => Tone(t, 110, 0, 0.12, decay: 30) * 1.2 + Tone(t, Note(79), 0.08, 0.32, decay: 10) * 0.7));
Write("music_loop.wav", Render(8.0, Music));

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

// Eight seconds that loop without a seam: a soft pad on C–Am–F–G and a music-box melody, both
// ending exactly where they begin.
static double Music(double t)
{
    int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
    var bar = (int)(t / 2) % 4;
    var inBar = t % 2;
    var pad = chords[bar].Sum(n => Math.Sin(2 * Math.PI * Note(n - 12) * t)) * 0.12 * Math.Min(1, Math.Min(inBar / 0.2, (2 - inBar) / 0.2));
    int[] melody = [76, 79, 84, 79, 76, 72, 74, 76, 72, 76, 77, 76, 74, 71, 74, 79];
    var step = (int)(t / 0.5) % melody.Length;
    var box = Tone(t % 0.5, Note(melody[step]), 0, 0.5, decay: 7) * 0.35;
    return pad + box;
}
