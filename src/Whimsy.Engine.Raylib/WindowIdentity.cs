using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// What the desktop knows the window by: its icon, and on X11 its WM_CLASS (which a desktop entry's
/// StartupWMClass matches, so the dock shows the game's icon and groups its windows). raylib names
/// neither: the window takes WM_CLASS from its title unless the class hint is set on the X window,
/// which this does after the window exists, through libX11 on a connection of its own.
/// </summary>
internal static partial class WindowIdentity
{
    /// <summary>Gives the open window the picture at <paramref name="iconPath"/> (a PNG) as its icon; a missing or unreadable file is logged and skipped.</summary>
    public static void SetIcon(string iconPath, Logging.EngineLog log)
    {
        if (!File.Exists(iconPath))
        {
            log.LogWarning($"The window icon {iconPath} is missing; the window keeps the system's icon");
            return;
        }
        var image = RL.LoadImage(iconPath);
        if (!RL.IsImageValid(image))
        {
            log.LogWarning($"The window icon {iconPath} cannot be read; the window keeps the system's icon");
            return;
        }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>
    /// Sets WM_CLASS of this process's X windows to (<paramref name="instance"/>, <paramref name="className"/>);
    /// does nothing off X11. False when no window of this process was found.
    /// </summary>
    public static bool SetX11Class(string instance, string className, Logging.EngineLog log)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                var pid = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
                if (pid == 0) return false;
                var found = 0;
                foreach (var window in Windows(display, XDefaultRootWindow(display)))
                {
                    if (PidOf(display, window, pid) != Environment.ProcessId) continue;
                    var name = Marshal.StringToCoTaskMemUTF8(instance);
                    var klass = Marshal.StringToCoTaskMemUTF8(className);
                    try
                    {
                        var hint = new ClassHint { Name = name, Class = klass };
                        _ = XSetClassHint(display, window, ref hint);
                        found++;
                    }
                    finally
                    {
                        Marshal.FreeCoTaskMem(name);
                        Marshal.FreeCoTaskMem(klass);
                    }
                }
                _ = XFlush(display);
                return found > 0;
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.LogWarning($"The window's class cannot be set without libX11: {e.Message}");
            return false;
        }
    }

    // The window and every window under it (a window manager puts the game's window inside a frame of its own).
    private static List<nuint> Windows(nint display, nuint top)
    {
        var all = new List<nuint>();
        var pending = new Stack<nuint>([top]);
        while (pending.TryPop(out var window))
        {
            all.Add(window);
            if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) continue;
            for (var i = 0; i < count; i++) pending.Push((nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size));
            if (children != 0) _ = XFree(children);
        }
        return all;
    }

    private static long PidOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6; // XA_CARDINAL
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public nint Name;
        public nint Class;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XSetClassHint(nint display, nuint window, ref ClassHint hint);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);
}
