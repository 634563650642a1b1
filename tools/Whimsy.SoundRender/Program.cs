// Renders the game's sounds from notes played on General MIDI instruments (the FluidR3 GM
// soundfont, MIT) into content/ as OGG files: the shared ones in sounds/, a level's own in its folder. Content-build time only: players and CI play
// the files. Needs fluidsynth, fluid-soundfont-gm and vorbis-tools (apt-get install -y fluidsynth
// fluid-soundfont-gm vorbis-tools). Run from the repository root:
//   dotnet run --project tools/Whimsy.SoundRender                  renders every cue
//   dotnet run --project tools/Whimsy.SoundRender -- click win     renders the named cues (file names without .ogg)
using System.Diagnostics;
using Whimsy.SoundRender;

const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
const int Rate = 44100;

var folder = "content";
if (!Directory.Exists(Path.Combine(folder, "sounds")))
{
    Console.Error.WriteLine($"{folder}/sounds not found; run from the repository root");
    return 2;
}
if (!File.Exists(SoundFont))
{
    Console.Error.WriteLine($"{SoundFont} not found: apt-get install -y fluidsynth fluid-soundfont-gm vorbis-tools");
    return 2;
}

var cues = Cues.All().ToList();
var wanted = args.Length == 0 ? cues : cues.Where(c => args.Contains(Path.GetFileNameWithoutExtension(c.File))).ToList();
if (wanted.Count != Math.Max(args.Length, wanted.Count) || (args.Length > 0 && wanted.Count != args.Length))
{
    Console.Error.WriteLine($"unknown cue; the cues are {string.Join(", ", cues.Select(c => Path.GetFileNameWithoutExtension(c.File)))}");
    return 2;
}

var temp = Directory.CreateTempSubdirectory("whimsy-sounds-");
try
{
    foreach (var score in wanted)
    {
        var name = Path.GetFileNameWithoutExtension(score.File);
        var midi = Path.Combine(temp.FullName, name + ".mid");
        var wav = Path.Combine(temp.FullName, name + ".wav");
        File.WriteAllBytes(midi, MidiFile.Write(score, score.LoopBeats is null ? 1 : 2));
        Run("fluidsynth", "-ni", "-q", "-g", "0.7", "-r", Rate.ToString(), "-O", "s16", "-T", "wav", "-F", wav, SoundFont, midi);
        var (channels, samples) = Wav.Read(wav);
        samples = score.LoopBeats is { } beats ? LoopOf(samples, channels, beats * 60.0 / score.Tempo) : Trimmed(samples, channels);
        if (!score.Stereo) (channels, samples) = (1, Mono(samples));
        Wav.Write(wav, channels, Rate, Normalised(samples));
        var ogg = Path.Combine(folder, score.File);
        Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
        Run("oggenc", "-Q", "--serial", "1", "-q", score.Stereo ? "3" : "2", wav, "-o", ogg);
        Console.WriteLine($"{ogg}: {samples.Length / (double)channels / Rate:0.00} s, {new FileInfo(ogg).Length / 1024} KiB");
    }
    return 0;
}
finally
{
    temp.Delete(recursive: true);
}

static void Run(string program, params string[] arguments)
{
    var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
    foreach (var a in arguments) info.ArgumentList.Add(a);
    using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} could not be started");
    var output = process.StandardOutput.ReadToEndAsync();
    var error = process.StandardError.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {error}{output.Result}");
}

// A loop rendered twice over, cut to its second turn: the notes ringing over from the first turn
// sound at its start, as they will when the loop comes round, so it has no seam.
static short[] LoopOf(short[] samples, int channels, double seconds)
{
    var frames = (int)Math.Round(seconds * Rate);
    var loop = new short[frames * channels];
    Array.Copy(samples, frames * channels, loop, 0, Math.Min(loop.Length, samples.Length - frames * channels));
    return loop;
}

// A one-shot ends where its last ring falls silent, with a short fade so it stops without a click.
static short[] Trimmed(short[] samples, int channels)
{
    var last = samples.Length - 1;
    while (last > 0 && Math.Abs((int)samples[last]) < 40) last--;
    var frames = Math.Min(samples.Length / channels, last / channels + Rate / 50);
    var cut = samples[..(frames * channels)];
    var fade = Math.Min(frames, Rate / 25);
    for (var f = 0; f < fade; f++)
        for (var c = 0; c < channels; c++)
        {
            var i = (frames - fade + f) * channels + c;
            cut[i] = (short)(cut[i] * (1.0 - f / (double)fade));
        }
    return cut;
}

static short[] Mono(short[] stereo)
{
    var mono = new short[stereo.Length / 2];
    for (var i = 0; i < mono.Length; i++) mono[i] = (short)((stereo[2 * i] + stereo[2 * i + 1]) / 2);
    return mono;
}

// Every cue peaks at the same level, so effects and music sit together at the mixer's volumes.
static short[] Normalised(short[] samples)
{
    var peak = 1;
    foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
    var gain = 0.85 * short.MaxValue / peak;
    var result = new short[samples.Length];
    for (var i = 0; i < samples.Length; i++) result[i] = (short)Math.Clamp(samples[i] * gain, short.MinValue, short.MaxValue);
    return result;
}
