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
/// frames, as a touchpad tap or a fast finger makes them) each count once in the real window.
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
    public void Ten_clicks_and_ten_key_taps_with_no_hold_are_ten_clicks_and_ten_key_presses()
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
        Assert.Equal((Taps, Taps), (tally.Clicks, tally.Keys));
    }

    private static void TapAway(Tally tally)
    {
        var deadline = DateTime.UtcNow + GameWindow.Patience;
        while (Volatile.Read(ref tally.Frames) < 5)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the window never showed its scene");
            Thread.Sleep(20);
        }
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
        // Every tap has arrived, or never will; a few more frames show any counted twice.
        deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while ((Volatile.Read(ref tally.Clicks) < Taps || Volatile.Read(ref tally.Keys) < Taps) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        var frames = Volatile.Read(ref tally.Frames);
        while (Volatile.Read(ref tally.Frames) < frames + 10 && DateTime.UtcNow < deadline + TimeSpan.FromSeconds(5)) Thread.Sleep(20);
    }
}
