using System.Numerics;
using System.Runtime.InteropServices;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as events, read from the X server on a connection of
/// the game's own: the window library only tells, once a frame, whether the button is down, so a
/// press and release that both come between two frames (a touchpad tap, a quick finger) would be lost.
/// XInput2's raw button events reach every client that asks for them on the root window; a press
/// counts when the game's window is the one under the pointer, and a release whenever the press counted.
/// They carry no position: the pointer's place when they are read, within a frame of them, stands for it.
/// </summary>
internal sealed unsafe partial class XInputButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int MappingNotify = 34, MappingPointer = 2;
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    // The X event union's size (24 longs) and the offsets, on 64-bit systems, of the generic event
    // cookie's extension, evtype and data, and of a raw event's button.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEventType = 36, CookieData = 48, RawDetail = 56;
    private const int MappingRequest = 40;

    private static nint _ownDisplay;
    private static delegate* unmanaged<nint, nint, int> _previousErrorHandler;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly nuint _pidAtom;
    private readonly nuint _cardinalAtom;
    private readonly byte[] _buttonMap = new byte[256];
    private int _mappedButtons;
    private nuint _window;
    private bool _down;

    private XInputButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        _cardinalAtom = XInternAtom(display, "CARDINAL", 0);
        ReadButtonMap();
    }

    // Raw events name the button the device pressed; the player's button map (a left-handed
    // one swaps the first and third) says which button that is to the game.
    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap) _mappedButtons = XGetPointerMapping(_display, map, _buttonMap.Length);
    }

    private int Mapped(int button) => button >= 1 && button <= _mappedButtons ? _buttonMap[button - 1] : button;

    /// <summary>
    /// A connection that hears the left button's presses and releases, or null with the reason when this
    /// system has none to give (not X11, no XInput2, no X libraries).
    /// </summary>
    public static XInputButtons? TryOpen(out string why)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || !Environment.Is64BitProcess)
        {
            why = "only X11 on 64-bit systems gives button events";
            return null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "the session is Wayland";
            return null;
        }
        try
        {
            return Open(out why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X input library is missing ({e.Message})";
            return null;
        }
    }

    private static XInputButtons? Open(out string why)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            why = "the X display could not be opened a second time";
            return null;
        }
        // From version 2.1 on, raw events come during the grab a press starts too, so the release is heard.
        int major = 2, minor = 1;
        if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is (2, 0))
        {
            _ = XCloseDisplay(display);
            why = "the X server has no XInput 2.1";
            return null;
        }
        var buttons = new XInputButtons(display, opcode);
        var mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var selection = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, buttons._root, &selection, 1) != 0)
        {
            _ = XCloseDisplay(display);
            why = "the X server refused raw button events";
            return null;
        }
        // A window that closes while the pointer's path is followed through it is an X error, which
        // would end the process; errors on this connection are ignored, others go where they went before.
        _ownDisplay = display;
        _previousErrorHandler = XSetErrorHandler(&IgnoreOwnErrors);
        _ = XFlush(display);
        why = "XInput2 raw button events";
        return buttons;
    }

    /// <summary>Whether the last event was a press that counted, not yet released.</summary>
    public bool IsDown => _down;

    /// <summary>
    /// Adds the left button's presses (true) and releases (false) since the last call to
    /// <paramref name="into"/>, in order, each with the pointer's place in the game's window in pixels.
    /// </summary>
    public void Read(List<(bool Down, Vector2 At)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var e = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, e);
            if (*(int*)e == MappingNotify && *(int*)(e + MappingRequest) == MappingPointer) ReadButtonMap();
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode || XGetEventData(_display, e) == 0) continue;
            var type = *(int*)(e + CookieEventType);
            var button = Mapped(*(int*)(*(byte**)(e + CookieData) + RawDetail));
            XFreeEventData(_display, e);
            if (button != LeftButton) continue;
            if (type == RawButtonPress && !_down && PointerInWindow() is { } pressedAt)
            {
                _down = true;
                into.Add((true, pressedAt));
            }
            else if (type == RawButtonRelease && _down)
            {
                _down = false;
                into.Add((false, PointerIn(_window)));
            }
        }
    }

    // Where the pointer is in the game's window, or null when another window (or none) is under it.
    private Vector2? PointerInWindow()
    {
        var window = _root;
        for (var depth = 0; depth < 16; depth++)
        {
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out var x, out var y, out _) == 0) return null;
            if (child != 0)
            {
                window = child;
                continue;
            }
            if (window == _root || !IsGameWindow(window)) return null;
            return new Vector2(x, y);
        }
        return null;
    }

    private Vector2 PointerIn(nuint window)
    {
        _ = XQueryPointer(_display, window, out _, out _, out _, out _, out var x, out var y, out _);
        return new Vector2(x, y);
    }

    // The game's window is the one this process put up; it is known once the first press lands on it.
    private bool IsGameWindow(nuint window)
    {
        if (_window != 0) return window == _window;
        if (XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, _cardinalAtom, out _, out var format, out var count, out _, out var data) != 0) return false;
        var ours = format == 32 && count == 1 && data != null && *(long*)data == Environment.ProcessId;
        if (data != null) _ = XFree(data);
        if (ours) _window = window;
        return ours;
    }

    public void Dispose()
    {
        if (_ownDisplay == _display)
        {
            XSetErrorHandler(_previousErrorHandler);
            _ownDisplay = 0;
        }
        _ = XCloseDisplay(_display);
    }

    [UnmanagedCallersOnly]
    private static int IgnoreOwnErrors(nint display, nint error)
        => display == _ownDisplay || _previousErrorHandler == null ? 0 : _previousErrorHandler(display, error);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint buttons);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int format, out nuint count, out nuint bytesAfter, out byte* data);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
