namespace Whimsy.Desktop;

/// <summary>The window's initial size in pixels.</summary>
public sealed class WindowSettings
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;
}
