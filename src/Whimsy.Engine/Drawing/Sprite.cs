namespace Whimsy.Engine.Drawing;

/// <summary>A picture from the content folder, named by its resource path (for example "art/ui/button.png").</summary>
public sealed record Sprite(string Path);
