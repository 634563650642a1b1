using System.Diagnostics;

namespace Whimsy.Desktop.Tests;

/// <summary>Real X input through xdotool.</summary>
public static class Xdo
{
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start; install it (apt-get install xdotool).");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) throw new TimeoutException($"xdotool {string.Join(' ', args)} hung.");
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output.Trim();
    }

    /// <summary>The window of process <paramref name="pid"/>, waiting for it to be mapped.</summary>
    public static string WindowOf(int pid) => Run("search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();

    /// <summary>
    /// Clicks window pixel (<paramref name="x"/>, <paramref name="y"/>) the way a person does, holding
    /// the button for a moment: raylib sees one button state per frame, and a busy machine has slow frames.
    /// </summary>
    public static void Click(string window, float x, float y, int holdMs = 400)
    {
        Run("mousemove", "--window", window, ((int)x).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Run("mousedown", "1");
        Thread.Sleep(holdMs);
        Run("mouseup", "1");
    }

    /// <summary>Presses and releases <paramref name="key"/> in <paramref name="window"/>, held for a moment.</summary>
    public static void Key(string window, string key, int holdMs = 150)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(holdMs);
        Run("keyup", key);
    }

    /// <summary>Drags from one window pixel to another with the button held, in small moves like a hand.</summary>
    public static void Drag(string window, System.Numerics.Vector2 from, System.Numerics.Vector2 to, int moves = 12)
    {
        static string S(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Run("mousemove", "--window", window, S(from.X), S(from.Y));
        Run("mousedown", "1");
        Thread.Sleep(150);
        for (var i = 1; i <= moves; i++)
        {
            var at = System.Numerics.Vector2.Lerp(from, to, i / (float)moves);
            Run("mousemove", "--window", window, S(at.X), S(at.Y));
            Thread.Sleep(40);
        }
        Thread.Sleep(150);
        Run("mouseup", "1");
    }
}
