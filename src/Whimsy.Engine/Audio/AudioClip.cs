namespace Whimsy.Engine.Audio;

/// <summary>A sound from the content folder (WAV or OGG), one object per path, with its length.</summary>
public sealed class AudioClip
{
    internal AudioClip(string path, string fullPath, float length)
    {
        Path = path;
        FullPath = fullPath;
        Length = length;
    }

    /// <summary>The resource path inside the content folder.</summary>
    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string FullPath { get; }

    /// <summary>Seconds of sound; 0 when the file could not be read.</summary>
    public float Length { get; }

    /// <summary>Whether the file was read.</summary>
    public bool IsValid => Length > 0f;

    /// <inheritdoc />
    public override string ToString() => Path;
}
