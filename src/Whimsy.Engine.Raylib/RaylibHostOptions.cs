namespace Whimsy.Engine.Raylib;

/// <summary>How the window is opened and what it does besides running the game.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Whimsy";

    /// <summary>The window's icon, a PNG relative to <see cref="ContentRoot"/>; none when null.</summary>
    public string? IconPath { get; init; }

    /// <summary>The window's class on X11 (WM_CLASS; its instance part is the same in lower case); the title when null.</summary>
    public string? WindowClass { get; init; }

    /// <summary>Initial window width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The content folder; sprite paths are relative to it.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The TrueType font for all text, relative to <see cref="ContentRoot"/>.</summary>
    public string FontPath { get; init; } = "fonts/WenQuanYiMicroHei.ttf";

    /// <summary>Where to write a PNG of frame <see cref="ExitAfterFrames"/>; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Close the game after this many frames; null to run until the window closes.</summary>
    public int? ExitAfterFrames { get; init; }

    /// <summary>Where F12 writes a screenshot of the current frame (none when null).</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>
    /// A file that keeps the window's size and place between runs: read when the window opens (when
    /// it exists and the window's size was not set for this run), written when it closes. Null keeps nothing.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>Whether the window opens at the size and place kept in <see cref="PlacementFile"/>.</summary>
    public bool RestorePlacement { get; init; } = true;

    /// <summary>
    /// When set, each frame advances the game by this many seconds and frames are not held to the
    /// frame rate: a tool that plays the game faster than real time (a contact sheet of shots).
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Draw the scene every frame, even when it would draw what is already shown (for measuring what the unchanged-frame check saves).</summary>
    public bool RedrawEveryFrame { get; init; }

    /// <summary>
    /// The rate at which a changing picture is shown once the player has been idle for
    /// <see cref="RaylibHost.IdleAfterSeconds"/>; 0 shows every frame at the full rate.
    /// </summary>
    public int IdleFrameRate { get; init; } = DefaultIdleFrameRate;

    /// <summary>The rate of <see cref="IdleFrameRate"/> unless set: a third of the game's 60 frames a second.</summary>
    public const int DefaultIdleFrameRate = 20;

    /// <summary>Each frame redrawn in part is drawn whole as well and the two pictures compared, the outcome logged (a check of part redraws; slow).</summary>
    public bool CheckPartRedraws { get; init; }

    /// <summary>Frames are not held to the frame rate (the game still steps in real time): for measuring the work of a frame without the wait between frames.</summary>
    public bool Unthrottled { get; init; }
}
