namespace Whimsy.Engine.Drawing;

/// <summary>
/// A picture from the content folder, named by its resource path ("art/ui/button.svg"). The
/// sprite library hands out one object per path, so sprites can be compared by identity.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string path) => Path = path;

    /// <summary>The resource path inside the content folder.</summary>
    public string Path { get; }

    /// <inheritdoc />
    public override string ToString() => Path;
}
