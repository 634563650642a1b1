using System.Numerics;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Scenes;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// Clicks and key taps with no hold at all (the button or key goes down and up at once, between two
/// frames, as a touchpad tap or a fast finger makes them) each count once in the real window; a click
/// on the desktop or on another program's window over it is not the game's, a press in it that is
/// let go outside it still ends, and a press only the window hears (sent to it, as no device made it) counts too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickTapWindowTests
{
    private const int Taps = 10;

    /// <summary>What the window's scene counted, read from the test's thread.</summary>
    private sealed class Tally
    {
        public int Frames;
        public int Clicks;
        public int Keys;
        public int Presses;
        public int Releases;
        public volatile bool Done;
    }

    /// <summary>Counts frames and space-bar presses, and closes the window once the test is done.</summary>
    private sealed class KeyCounter : Component
    {
        public Tally Tally { get; set; } = new();

        protected override void Update()
        {
            Interlocked.Increment(ref Tally.Frames);
            if (Engine.Keyboard.WasPressed(Key.Space)) Interlocked.Increment(ref Tally.Keys);
            if (Tally.Done) Engine.RequestQuit();
        }
    }

    [Fact]
    public void Ten_clicks_and_ten_key_taps_with_no_hold_are_ten_clicks_and_ten_key_presses_and_only_the_windows_own()
    {
        var tally = new Tally();
        using var log = EngineLog.Silent();
        var engine = new GameEngine(log, TimeProvider.System, RepoPaths.Content);
        var root = new TemplateNode("Quick taps") { Size = new Vector2(CanvasCamera.DesignWidth, CanvasCamera.DesignHeight) }
            .With<Image>(i => i.Color = Color.FromHex("#FDF6EC"))
            .With<KeyCounter>(c => c.Tally = tally)
            .Add(new TemplateNode("Target") { Size = new Vector2(300, 300) }
                .With<Image>(i => i.Color = Color.FromHex("#3A7BD5"))
                .With<Button>(b => b.AddListener(() => Interlocked.Increment(ref tally.Clicks))));
        engine.Scenes.Register(0, SceneDefinition.FromTemplates("quick taps", new ObjectTemplate(root, "taps")));
        engine.Scenes.LoadSceneAsync(0);
        engine.Pointer.Pressed += _ => Interlocked.Increment(ref tally.Presses);
        engine.Pointer.Released += _ => Interlocked.Increment(ref tally.Releases);
        var host = new RaylibHost(new RaylibHostOptions { ContentRoot = RepoPaths.Content, Width = 540, Height = 960, RestorePlacement = false });

        // The window lives on this thread; a second one taps on it as a player would.
        Exception? failed = null;
        var player = new Thread(() =>
        {
            try
            {
                TapAway(tally);
            }
            catch (Exception e)
            {
                failed = e;
            }
            finally
            {
                tally.Done = true;
            }
        });
        player.Start();
        Assert.Equal(0, host.Run(engine));
        player.Join();
        Assert.Null(failed);
        // The ten clicks, the click sent to the window and the press let go outside; not the clicks on the desktop and on the other window.
        Assert.Equal((Taps + 1, Taps, Taps + 2, Taps + 2), (tally.Clicks, tally.Keys, tally.Presses, tally.Releases));
    }

    private static void TapAway(Tally tally)
    {
        if (!WaitFor(() => tally.Frames >= 5, GameWindow.Patience)) throw new TimeoutException("the window never showed its scene");
        var window = Xdo.WindowOf(Environment.ProcessId);
        // The target fills the middle of the window.
        Xdo.Run("mousemove", "--window", window, "270", "480");
        Xdo.Run("windowfocus", "--sync", window);
        for (var i = 0; i < Taps; i++)
        {
            Xdo.Run("click", "1");
            Thread.Sleep(40);
        }
        for (var i = 0; i < Taps; i++)
        {
            Xdo.Run("key", "--delay", "0", "space");
            Thread.Sleep(40);
        }
        // Each step waits for the game to have taken the last (or for a while, if it never does), so one
        // step's events do not fall into the same frame as the next one's.
        WaitFor(() => tally.Clicks >= Taps && tally.Keys >= Taps);
        // The desktop's corner, outside the window in the middle of the screen, and another program's
        // window over the game's top left corner: clicks there are not the game's.
        Xdo.Run("mousemove", "2", "2", "click", "1");
        using (CoveringWindow.Over(window))
        {
            Xdo.Run("mousemove", "--window", window, "40", "40", "click", "1");
        }
        // Down on the target, off the window, up on the desktop.
        Xdo.Run("mousemove", "--window", window, "270", "480", "mousedown", "1");
        Thread.Sleep(100);
        Xdo.Run("mousemove", "2", "2", "mouseup", "1");
        WaitFor(() => tally.Releases > Taps);
        // Sent to the window itself, as a touch screen's tap reaches it: held until the game has seen it,
        // as the window looks at such a press once a frame and a loaded machine's frame can be long.
        Xdo.Run("mousemove", "--window", window, "270", "480");
        var pressed = Volatile.Read(ref tally.Presses);
        Xdo.Run("mousedown", "--window", window, "1");
        WaitFor(() => Volatile.Read(ref tally.Presses) > pressed, TimeSpan.FromSeconds(30));
        Xdo.Run("mouseup", "--window", window, "1");
        WaitFor(() => tally.Clicks > Taps);
        // A few more frames show anything counted twice.
        var frames = Volatile.Read(ref tally.Frames);
        WaitFor(() => tally.Frames >= frames + 10);
    }

    private static bool WaitFor(Func<bool> done, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(5));
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>A plain X window of another connection, put over the top left corner of a window.</summary>
    private sealed class CoveringWindow : IDisposable
    {
        private readonly nint _display;
        private readonly nuint _window;

        private CoveringWindow(nint display, nuint window) => (_display, _window) = (display, window);

        public static CoveringWindow Over(string window)
        {
            var geometry = Xdo.Run("getwindowgeometry", "--shell", window).Split('\n').Select(l => l.Split('=', 2))
                .Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            var display = XOpenDisplay(0);
            Assert.NotEqual(0, display);
            var cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), geometry["X"], geometry["Y"], 100, 100, 0, 0, 0);
            _ = XMapRaised(display, cover);
            // With no window manager the server maps it at once: it is over the game's window when this returns.
            _ = XSync(display, 0);
            return new CoveringWindow(display, cover);
        }

        // Gone from the screen before the call returns, so the next click cannot land on it.
        public void Dispose()
        {
            _ = XDestroyWindow(_display, _window);
            _ = XSync(_display, 0);
            _ = XCloseDisplay(_display);
        }

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(nint name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nuint XDefaultRootWindow(nint display);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XMapRaised(nint display, nuint window);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XDestroyWindow(nint display, nuint window);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XSync(nint display, int discard);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);
    }
}
