using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// Finds out whether the X server a display name points at answers, by opening the display
/// through libX11 exactly as the window library is about to. That covers every way a display is
/// reached (the socket in /tmp/.X11-unix, the abstract socket, TCP for host:N) and the server's
/// authorisation, so a server that is gone but left its socket file behind, refuses the
/// connection, or accepts it and never answers is told apart from one that works.
/// </summary>
/// <remarks>
/// An X server resets when its last client leaves and turns connections away while it does. So
/// a refusal is asked again until the patience runs out (the previous game on the display may
/// just have closed), and the probe's connection stays open until <see cref="Release"/>, once the
/// window library has made its own: closing it earlier could reset the server under the window.
/// </remarks>
internal static partial class DisplayProbe
{
    /// <summary>How long a server has to answer before it counts as not answering.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(50);
    private static nint _held;

    /// <summary>
    /// Why <paramref name="display"/> cannot be used, or null when its server answered within
    /// <paramref name="patience"/>; then the connection is held until <see cref="Release"/>.
    /// </summary>
    public static string? Unanswered(string display, TimeSpan patience)
    {
        string? reason = null;
        // A server that accepts and stays silent keeps XOpenDisplay waiting for good, so the
        // question is asked on a thread of its own that is left behind if no answer comes.
        var asking = new Thread(() => reason = Open(display, patience)) { IsBackground = true, Name = "Display probe" };
        asking.Start();
        if (!asking.Join(patience + Retry * 4)) return $"the X server on display {display} did not answer within {patience.TotalSeconds:0.#} s";
        return reason;
    }

    /// <summary>Closes the connection the last successful probe holds; call once the window is open (or failed to open).</summary>
    public static void Release()
    {
        var held = Interlocked.Exchange(ref _held, 0);
        if (held != 0) _ = XCloseDisplay(held);
    }

    private static string? Open(string display, TimeSpan patience)
    {
        try
        {
            var asked = Stopwatch.StartNew();
            while (true)
            {
                var connection = XOpenDisplay(display);
                if (connection != 0)
                {
                    // A connection held from an earlier probe goes only now that this one is open.
                    var earlier = Interlocked.Exchange(ref _held, connection);
                    if (earlier != 0) _ = XCloseDisplay(earlier);
                    return null;
                }
                if (asked.Elapsed + Retry > patience) return $"no X server answers on display {display}";
                Thread.Sleep(Retry);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"libX11 could not be loaded to reach display {display}";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
