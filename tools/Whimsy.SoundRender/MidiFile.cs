/*
 * Turns a Score into MIDI bytes, which Program saves for fluidsynth to play. Write gathers events
 * at absolute ticks, sorts them, then stores each behind its gap from the one before, coded by
 * WriteVarLength. The header goes on last, because it holds the track's finished length.
 */
namespace Whimsy.SoundRender;

/// <summary>Writes a score as a one-track standard MIDI file (format 0, 480 ticks a beat).</summary>
internal static class MidiFile
{
    private const int TicksPerBeat = 480;

    public static byte[] Write(Score score, int repeats = 1)
    {
        var events = new List<(long Tick, int Order, byte[] Bytes)>();
        // Microseconds a beat, sent as three bytes, high first: tempo 120 gives 500000, or 07 A1
        // 20.
        var micros = 60_000_000 / score.Tempo;
        events.Add((0, 0, [0xFF, 0x51, 0x03, (byte)(micros >> 16), (byte)(micros >> 8), (byte)micros]));
        foreach (var (channel, program) in score.Programs)
            events.Add((0, 1, [(byte)(0xC0 | channel), (byte)program]));
        // A loop's next turn starts after LoopBeats, even where notes ring past it.
        var length = score.LoopBeats ?? score.LastBeat;
        for (var r = 0; r < repeats; r++)
            foreach (var n in score.Notes)
            {
                var on = (long)Math.Round((n.Beat + r * length) * TicksPerBeat);
                // At least one tick long, so a note's off can't sort before its own on.
                var off = on + Math.Max(1, (long)Math.Round(n.Beats * TicksPerBeat));
                // Offs before ons at the same tick, so a repeated key sounds again.
                events.Add((on, 3, [(byte)(0x90 | n.Channel), (byte)n.Key, (byte)n.Velocity]));
                events.Add((off, 2, [(byte)(0x80 | n.Channel), (byte)n.Key, 0x40]));
            }
        events.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));

        var track = new List<byte>();
        long now = 0;
        foreach (var (tick, _, bytes) in events)
        {
            WriteVarLength(track, tick - now);
            track.AddRange(bytes);
            now = tick;
        }
        WriteVarLength(track, 0);
        track.AddRange([0xFF, 0x2F, 0x00]);

        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange([0, 0, 0, 6, 0, 0, 0, 1, TicksPerBeat >> 8, TicksPerBeat & 0xFF]);
        file.AddRange("MTrk"u8.ToArray());
        file.AddRange([(byte)(track.Count >> 24), (byte)(track.Count >> 16), (byte)(track.Count >> 8), (byte)track.Count]);
        file.AddRange(track);
        return [.. file];
    }

    private static void WriteVarLength(List<byte> into, long value)
    {
        // The low seven bits go in first and come out last: 480 becomes 83 60.
        var stack = new Stack<byte>();
        stack.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) stack.Push((byte)(0x80 | (value & 0x7F)));
        into.AddRange(stack);
    }
}
