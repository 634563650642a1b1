/*
 * Carries the window's position and size from one run to the next through a one-line text file.
 * Save writes four whole numbers; Restore reads them back, has Parse fit them to the current
 * monitor, and applies the result. Both work on the live Raylib window, so it must already be open
 * when they are called, while Parse depends on its arguments alone.
 */
using System.Globalization;
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>The window's size and place, kept in a small text file between runs ("x y width height").</summary>
internal static class WindowPlacement
{
    /// <summary>The kept placement fitted onto a monitor of <paramref name="monitor"/> pixels, or null when the text is not one.</summary>
    public static (int X, int Y, int Width, int Height)? Parse(string text, Vector2 monitor)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        var values = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
        var (mw, mh) = ((int)monitor.X, (int)monitor.Y);
        if (mw <= 0 || mh <= 0) return null;
        // Size is settled before position because the position's upper bound depends on it: on a
        // 1920x1080 monitor, "1800 50 800 600" keeps its size and moves left to x = 1920 - 800 =
        // 1120.
        var width = Math.Clamp(values[2], 270, mw);
        var height = Math.Clamp(values[3], 480, mh);
        return (Math.Clamp(values[0], 0, mw - width), Math.Clamp(values[1], 0, mh - height), width, height);
    }

    public static void Restore(string file, Logging.EngineLog log)
    {
        if (!File.Exists(file)) return;
        try
        {
            var monitor = RL.GetCurrentMonitor();
            if (Parse(File.ReadAllText(file), new Vector2(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor))) is not { } p) return;
            RL.SetWindowSize(p.Width, p.Height);
            RL.SetWindowPosition(p.X, p.Y);
        }
        catch (IOException e)
        {
            log.LogWarning($"The window's last size could not be read: {e.Message}");
        }
    }

    public static void Save(string file, Logging.EngineLog log)
    {
        // Returning here leaves the file untouched, so the last windowed placement survives a run
        // that ends in fullscreen or borderless mode.
        if (RL.IsWindowFullscreen() || RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) return;
        var at = RL.GetWindowPosition();
        try
        {
            File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture, $"{(int)at.X} {(int)at.Y} {RL.GetScreenWidth()} {RL.GetScreenHeight()}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning($"The window's size could not be kept: {e.Message}");
        }
    }
}
