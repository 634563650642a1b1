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

    /// <summary>Moves the pointer to window pixel <paramref name="p"/>.</summary>
    public static void MoveTo(string window, System.Numerics.Vector2 p)
        => Run("mousemove", "--window", window, ((int)p.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)p.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Taps <paramref name="key"/> in <paramref name="window"/>: down and up at once, with no hold.</summary>
    public static void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", "--delay", "0", key);
    }
}
