using System.Runtime.InteropServices;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// Finds out whether the X server a display name points at answers, by opening and closing the
/// display through libX11 exactly as the window library is about to. That covers every way a
/// display is reached (the socket in /tmp/.X11-unix, the abstract socket, TCP for host:N) and the
/// server's authorisation, so a server that is gone but left its socket file behind, refuses the
/// connection, or accepts it and never answers is told apart from one that works.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>How long a server has to answer before it counts as not answering.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    /// <summary>Why <paramref name="display"/> cannot be used, or null when its server answered within <paramref name="patience"/>.</summary>
    public static string? Unanswered(string display, TimeSpan patience)
    {
        string? reason = null;
        // A server that accepts and stays silent keeps XOpenDisplay waiting for good, so the
        // question is asked on a thread of its own that is left behind if no answer comes.
        var asking = new Thread(() => reason = Open(display)) { IsBackground = true, Name = "Display probe" };
        asking.Start();
        if (!asking.Join(patience)) return $"the X server on display {display} did not answer within {patience.TotalSeconds:0.#} s";
        return reason;
    }

    private static string? Open(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0) return $"no X server answers on display {display}";
            _ = XCloseDisplay(connection);
            return null;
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
