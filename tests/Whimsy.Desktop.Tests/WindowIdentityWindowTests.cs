using System.Globalization;
using System.Runtime.InteropServices;
using Whimsy.Engine.Raylib;

namespace Whimsy.Desktop.Tests;

/// <summary>What the desktop sees of the game's window: its class (which the menu entry's StartupWMClass names) and its icon.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowIdentityWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-identity-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_window_has_the_game_s_class_and_its_icon_not_the_title()
    {
        using var game = GameProcess.Start(_dir);
        game.WaitForLine(RaylibHost.FirstFrameShownLine, GameWindow.Patience);
        var window = nuint.Parse(Xdo.WindowOf(game.Id).Split('\n')[0], CultureInfo.InvariantCulture);

        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            // WM_CLASS is the instance name and the class name, each ending in a NUL.
            Assert.Equal("whimsy\0Whimsy\0", System.Text.Encoding.ASCII.GetString(Property(display, window, "WM_CLASS", 8)));
            // _NET_WM_ICON starts with the picture's width and height, then its pixels.
            var icon = Property(display, window, "_NET_WM_ICON", 32);
            Assert.True(icon.Length >= 2 * sizeof(long), "The window has no icon.");
            var (width, height) = (BitConverter.ToInt64(icon, 0), BitConverter.ToInt64(icon, sizeof(long)));
            Assert.Equal((256L, 256L), (width, height));
            Assert.Equal(2 + width * height, icon.Length / sizeof(long));
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // The whole of a window property, as the bytes Xlib hands back (32-bit items come as C longs).
    private static byte[] Property(nint display, nuint window, string name, int format)
    {
        var atom = XInternAtom(display, name, 1);
        if (atom == 0) return [];
        const nuint anyType = 0;
        if (XGetWindowProperty(display, window, atom, 0, 1 << 24, 0, anyType, out _, out var actualFormat, out var items, out _, out var data) != 0 || data == 0)
            return [];
        try
        {
            if (actualFormat != format) return [];
            var bytes = new byte[(int)items * (format == 32 ? sizeof(long) : format / 8)];
            Marshal.Copy(data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);
}
