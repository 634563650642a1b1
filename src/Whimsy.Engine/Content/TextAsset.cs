namespace Whimsy.Engine.Content;

/// <summary>A text file of the content folder (a text table, for example), read when the content that names it loads.</summary>
public sealed class TextAsset
{
    /// <summary>A text read from <paramref name="path"/>.</summary>
    public TextAsset(string path, string text)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Text = text ?? throw new ArgumentNullException(nameof(text));
    }

    /// <summary>The file's path inside the content folder.</summary>
    public string Path { get; }

    /// <summary>The file's text.</summary>
    public string Text { get; }
}
