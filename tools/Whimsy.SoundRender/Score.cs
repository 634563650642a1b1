namespace Whimsy.SoundRender;

/// <summary>One note: when it starts and how long it lasts (in beats), its key (MIDI number) and how hard it is struck.</summary>
internal readonly record struct Note(double Beat, int Key, double Beats, int Velocity, int Channel);

/// <summary>
/// A cue written as notes for General MIDI instruments: a tempo, the instrument of each channel
/// (channel 9 is the drum kit), and its notes. A looping cue lasts exactly <see cref="LoopBeats"/>.
/// </summary>
internal sealed class Score(string file, int tempo, double? loopBeats = null, bool stereo = false)
{
    private readonly List<Note> _notes = new();
    private readonly Dictionary<int, int> _programs = new();

    public string File { get; } = file;

    public int Tempo { get; } = tempo;

    public double? LoopBeats { get; } = loopBeats;

    public bool Stereo { get; } = stereo;

    public IReadOnlyList<Note> Notes => _notes;

    public IReadOnlyDictionary<int, int> Programs => _programs;

    public const int Drums = 9;

    /// <summary>Plays channel <paramref name="channel"/> on General MIDI instrument <paramref name="program"/> (0-based).</summary>
    public Score Instrument(int channel, int program)
    {
        _programs[channel] = program;
        return this;
    }

    /// <summary>Adds notes on <paramref name="channel"/>: each "key@beat:beats" with keys as note names (C4 = 60) or drum numbers.</summary>
    public Score Play(int channel, int velocity, string notes, double offset = 0)
    {
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = token.IndexOf('@', StringComparison.Ordinal);
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            if (at < 0 || colon < at) throw new FormatException($"'{token}' is not key@beat:beats");
            var beat = double.Parse(token[(at + 1)..colon], System.Globalization.CultureInfo.InvariantCulture);
            var beats = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            foreach (var key in token[..at].Split('+'))
                _notes.Add(new Note(offset + beat, Key(key), beats, velocity, channel));
        }
        return this;
    }

    /// <summary>The MIDI number of a note name such as C4, F#3, Bb5, or a plain number.</summary>
    public static int Key(string name)
    {
        if (int.TryParse(name, out var number)) return number;
        var steps = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]), StringComparison.Ordinal);
        if (steps < 0) throw new FormatException($"'{name}' is not a note name");
        var at = 1;
        for (; at < name.Length && name[at] is '#' or 'b'; at++) steps += name[at] == '#' ? 1 : -1;
        return 12 * (int.Parse(name[at..], System.Globalization.CultureInfo.InvariantCulture) + 1) + steps;
    }

    /// <summary>When the last note ends, in beats.</summary>
    public double LastBeat => _notes.Count == 0 ? 0 : _notes.Max(n => n.Beat + n.Beats);
}
