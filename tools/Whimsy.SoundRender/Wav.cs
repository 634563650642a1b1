/*
 * Carries 16-bit samples, channels interleaved, between WAV files and arrays. Program reads
 * fluidsynth's output with Read, reshapes the samples, then has Write replace the same file for
 * oggenc. Read walks the chunks until it meets the data, while Write puts a fixed 44-byte header
 * before the samples.
 */
using System.Buffers.Binary;

namespace Whimsy.SoundRender;

/// <summary>16-bit PCM WAV files, as fluidsynth writes them and oggenc reads them.</summary>
internal static class Wav
{
    public static (int Channels, short[] Samples) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        var channels = 0;
        for (var at = 12; at + 8 <= b.Length;)
        {
            var id = b.AsSpan(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4, 4));
            if (id.SequenceEqual("fmt "u8))
            {
                // Offsets count from the chunk's id: eight bytes of id and size, then two of
                // format tag.
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 10, 2));
                if (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 22, 2)) != 16) throw new InvalidDataException($"{path} is not 16-bit");
            }
            if (id.SequenceEqual("data"u8))
            {
                // A stated size beyond the file's end is cut to the bytes present.
                var samples = new short[Math.Min(size, b.Length - at - 8) / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at + 8 + 2 * i, 2));
                return (channels, samples);
            }
            // Chunks are padded to even lengths, so a size of 5 moves on 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data");
    }

    public static void Write(string path, int channels, int rate, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // Counts everything after this field: 36 header bytes plus the samples.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
    }
}
