namespace Whimsy.Desktop.Host;

/// <summary>How the desktop host behaves: which platform it claims and how its simulated advertisements go.</summary>
public sealed class DesktopHostSettings
{
    /// <summary>The platform id answered to "GetPlatform_id" (0: other stores and the desktop).</summary>
    public int Platform { get; set; }

    /// <summary>Whether the host handles anti-addiction itself; false makes the game run its own identity check.</summary>
    public bool QueryAntiAddiction { get; set; } = true;

    /// <summary>How long a simulated rewarded video runs, in seconds.</summary>
    public double RewardVideoSeconds { get; set; } = 5;

    /// <summary>How long a simulated preload takes, in seconds.</summary>
    public double PreloadSeconds { get; set; } = 0.5;

    /// <summary>Every advertisement fails to load (to try the failure paths by hand).</summary>
    public bool AdsFail { get; set; }

    /// <summary>Whether simulated pop-up advertisements appear (off unless asked for, to try that path by hand or in tests).</summary>
    public bool ShowPopups { get; set; }

    /// <summary>Whether every press and release the game receives is logged, with its canvas point (for scripts that confirm their clicks).</summary>
    public bool LogPointer { get; set; }

    /// <summary>The page "JumpMark" opens in the system browser (http or https only).</summary>
    public string JumpUrl { get; set; } = string.Empty;
}
