namespace Whimsy.Engine.Storage;

/// <summary>Another running game holds the save file of this data folder.</summary>
public sealed class SaveInUseException : Exception
{
    /// <summary>The save file at <paramref name="path"/> is held by another process.</summary>
    public SaveInUseException(string path)
        : base($"Whimsy is already running with this data folder ({Path.GetDirectoryName(path)}); close it first.") => SavePath = path;

    /// <summary>The save file.</summary>
    public string SavePath { get; }
}
