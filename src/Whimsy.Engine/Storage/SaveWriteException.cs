namespace Whimsy.Engine.Storage;

/// <summary>The save file could not be written (disk full, read-only folder, file gone).</summary>
public sealed class SaveWriteException : Exception
{
    /// <summary>Writing failed because of <paramref name="inner"/>.</summary>
    public SaveWriteException(string message, Exception inner) : base(message, inner)
    {
    }
}
