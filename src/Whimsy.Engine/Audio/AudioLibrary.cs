using System.Buffers.Binary;
using System.Collections.Concurrent;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Audio;

/// <summary>Sound clips by resource path, one object per path; a missing or unreadable file is logged once and has length 0.</summary>
public sealed class AudioLibrary
{
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly string _root;
    private readonly EngineLog _log;

    /// <summary>A library over the content folder <paramref name="contentRoot"/>.</summary>
    public AudioLibrary(string contentRoot, EngineLog log)
    {
        _root = Path.GetFullPath(contentRoot ?? throw new ArgumentNullException(nameof(contentRoot)));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The clip at <paramref name="path"/>.</summary>
    public AudioClip Get(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var key = path.Replace('\\', '/').TrimStart('/');
        return _clips.GetOrAdd(key, Load);
    }

    private AudioClip Load(string path)
    {
        var full = Path.GetFullPath(Path.Combine(_root, path));
        float length = 0f;
        string? problem = null;
        try
        {
            if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) problem = "points outside the content folder";
            else if (!File.Exists(full)) problem = $"not found at {full}";
            else
            {
                var bytes = File.ReadAllBytes(full);
                length = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? OggLength(bytes) : WavLength(bytes);
                if (length <= 0f) problem = "is not a WAV or OGG file this game can read";
            }
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        if (problem is not null) _log.LogError($"Sound {path} {problem}; it plays as silence");
        return new AudioClip(path, full, length);
    }

    /// <summary>Seconds of PCM data in a RIFF/WAVE file, 0 if it is not one.</summary>
    internal static float WavLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        var byteRate = 0;
        for (var at = 12; at + 8 <= b.Length;)
        {
            var id = b.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 4, 4));
            if (size < 0) return 0f;
            if (id.SequenceEqual("fmt "u8) && at + 20 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 16, 4));
            if (id.SequenceEqual("data"u8)) return byteRate > 0 ? Math.Min(size, b.Length - at - 8) / (float)byteRate : 0f;
            at += 8 + size + (size & 1);
        }
        return 0f;
    }

    /// <summary>Seconds of an Ogg Vorbis file: the last page's granule position over the sample rate of the identification header.</summary>
    internal static float OggLength(ReadOnlySpan<byte> b)
    {
        var id = b.IndexOf("\u0001vorbis"u8);
        if (b.Length < 4 || !b[..4].SequenceEqual("OggS"u8) || id < 0 || id + 16 > b.Length) return 0f;
        var rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(id + 12, 4));
        var last = b.LastIndexOf("OggS"u8);
        if (rate <= 0 || last < 0 || last + 14 > b.Length) return 0f;
        var granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8));
        return granule > 0 ? granule / (float)rate : 0f;
    }
}
