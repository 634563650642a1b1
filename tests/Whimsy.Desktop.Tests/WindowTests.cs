using System.Globalization;
using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Game.Screens;
using Whimsy.Testing;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Where an object of the start screen lands in a window of the given size (the default one unless told).</summary>
    private static Vector2 ScreenCenterOf(string path, out Vector2 pixelSize, int width = 540, int height = 960)
    {
        var (x0, y0, x1, y1) = ScreenImage.PixelsOf(StartScene(), path, width, height);
        pixelSize = new Vector2(x1 - x0, y1 - y0);
        return new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
    }


    private static Whimsy.Engine.Scene.ObjectTemplate StartScene(string root = "StartScreen")
    {
        using var log = Whimsy.Engine.Logging.EngineLog.Silent();
        var engine = new Whimsy.Engine.GameEngine(log, TimeProvider.System, RepoPaths.Content);
        var content = Whimsy.Engine.Content.ContentServices.For(engine, RepoPaths.Content, typeof(StartScreenLayout).Assembly);
        return content.Templates.LoadScene(StartScreenLayout.File).Single(t => t.Root.Name == root);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Screenshot_of_the_home_page_shows_the_title_whole_at_every_window_shape(int width, int height)
    {
        var shot = Path.Combine(RepoPaths.Root, "artifacts", "screens", $"home-{width}x{height}.png");
        // A returning player: the host restores the login, so the home page is not covered.
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000cd");
        using var game = GameProcess.StartWith(data, new Dictionary<string, string>
        {
            ["WHIMSY_Window__Width"] = width.ToString(CultureInfo.InvariantCulture),
            ["WHIMSY_Window__Height"] = height.ToString(CultureInfo.InvariantCulture),
            ["WHIMSY_Screenshot"] = shot,
            ["WHIMSY_ExitAfterFrames"] = "150",
        });
        Assert.Equal(0, game.WaitForExit(Patience));

        var image = ScreenImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(image.Region((0, 0, width, height)).All(c => c.A == 255), "The screenshot is not opaque everywhere.");
        var want = StartScreenLayout.TitleColor;
        var (x0, y0, x1, y1) = ScreenImage.PixelsOf(StartScene(), StartScreenLayout.TitlePath, width, height);
        var titlePixels = image.Region((x0, y0, x1, y1)).Count(c => Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 60);
        // Four large glyphs cover thousands of pixels at the smallest size; a missing font or a misplaced title covers none.
        var scale = Math.Min(width / 720f, height / 1280f) / 0.75f;
        Assert.True(titlePixels > 2000 * scale * scale, $"Only {titlePixels} title-coloured pixels where the title should be.");
        // Whole: no title colour just outside the title's box (nothing cut off or spilling).
        var below = image.Region((x0, y1, x1, y1 + (int)(20 * scale))).Count(c => Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 60);
        Assert.True(below < 50, $"{below} title-coloured pixels below the title's box.");
        // The start button lies inside the window.
        var (bx0, by0, bx1, by1) = ScreenImage.PixelsOf(StartScene(), StartScreenLayout.ButtonPath, width, height);
        Assert.True(bx0 >= 0 && by0 >= 0 && bx1 <= width && by1 <= height, $"The start button ({bx0},{by0})–({bx1},{by1}) leaves the window.");
    }

    [Fact]
    public void The_first_frame_shown_is_already_the_home_page_s_loading_look()
    {
        // A returning player: the login panel hides itself as the start screen starts, before anything is shown.
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000cd");
        ScreenImage Frame(int n)
        {
            var shot = Path.Combine(_dir, $"frame-{n}.png");
            using var game = GameProcess.StartWith(data, new Dictionary<string, string> { ["WHIMSY_Screenshot"] = shot, ["WHIMSY_ExitAfterFrames"] = n.ToString(CultureInfo.InvariantCulture) });
            Assert.Equal(0, game.WaitForExit(Patience));
            return ScreenImage.Load(shot);
        }
        var first = Frame(1);
        var settled = Frame(4);
        // The top band, which the loading look and the home page share (above the picture): the login panel's dim darkens it.
        var band = (0, 0, first.Width, first.Height / 10);
        var darker = first.Region(band).Zip(settled.Region(band)).Count(p => ScreenImage.Distance(p.First, p.Second) > 60);
        Assert.True(darker == 0, $"{darker} pixels of the first frame's top band differ from the settled start screen's (a panel shown before the scene started).");
    }

    public static TheoryData<BrokenXDisplay.Kind?, string> MissingDisplays => new()
    {
        // behind DISPLAY,                              why the game gives up
        { null,                                         "neither DISPLAY nor WAYLAND_DISPLAY is set" },
        { BrokenXDisplay.Kind.NoSocket,                 "no X server answers on display :" },
        { BrokenXDisplay.Kind.StaleSocket,              "no X server answers on display :" },
        { BrokenXDisplay.Kind.Silent,                   "did not answer within 2 s" },
    };

    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_that_answers_the_game_says_so_and_exits_with_a_failure(BrokenXDisplay.Kind? behind, string reason)
    {
        using var display = behind is { } kind ? BrokenXDisplay.Hold(kind) : null;
        using var game = GameProcess.Run(new Dictionary<string, string> { ["DISPLAY"] = display?.Display ?? "", ["WAYLAND_DISPLAY"] = "", ["WHIMSY_ExitAfterFrames"] = "5" },
            "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains("is there a display? try xvfb-run", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_opens_on_a_display_whose_server_ends_when_its_last_client_leaves()
    {
        // The game reaches its display twice, to ask whether it answers and then for the window. An X
        // server resets when its last client leaves, and turns connections away meanwhile; this one
        // even ends then, so the first connection must still be open when the second is made.
        var server = new System.Diagnostics.Process { StartInfo = new("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true } };
        foreach (var a in new[] { "-displayfd", "1", "-terminate", "-nolisten", "tcp", "-screen", "0", "600x1000x24" }) server.StartInfo.ArgumentList.Add(a);
        server.ErrorDataReceived += (_, _) => { };
        server.Start();
        server.BeginErrorReadLine();
        try
        {
            // The server writes its display number once it takes connections.
            var number = server.StandardOutput.ReadLine();
            Assert.True(int.TryParse(number, CultureInfo.InvariantCulture, out _), $"Xvfb gave no display number: {number}");
            using var game = GameProcess.Run(new Dictionary<string, string> { ["DISPLAY"] = ":" + number, ["WAYLAND_DISPLAY"] = "", ["XAUTHORITY"] = "", ["WHIMSY_ExitAfterFrames"] = "5" },
                "--data-dir", Path.Combine(_dir, "data"));
            Assert.Equal(0, game.WaitForExit(Patience));
            Assert.Contains(game.Lines, l => l.Contains("Window ready", StringComparison.Ordinal));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
    }

    [Theory]
    [InlineData(false, "600 1000")]
    [InlineData(true, "500 960")]
    public void The_window_opens_at_the_size_it_had_last_time_unless_this_run_sets_one(bool sizeGiven, string sizeAfter)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "window.txt"), "30 10 600 1000");
        var environment = new Dictionary<string, string> { ["WHIMSY_ExitAfterFrames"] = "30" };
        if (sizeGiven) environment["WHIMSY_Window__Width"] = "500";
        using var game = GameProcess.StartWith(data, environment);
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.EndsWith(" " + sizeAfter, File.ReadAllText(Path.Combine(data, "window.txt")), StringComparison.Ordinal);
    }

    // The game still has the log open for writing.
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_player_logs_in_through_the_desktop_host_and_a_real_click_on_the_start_button_reaches_the_game()
    {
        using var game = GameProcess.Start(Path.Combine(_dir, "data"));
        // Input is read once frames flow; a click during the first, slow frames could be lost.
        game.WaitForLine("frames shown", Patience);
        var window = GameWindow.Attach(game);

        var (width, height) = window.Size;
        var (x0, y0, x1, y1) = ScreenImage.PixelsOf(StartScene("LoginPanel"), "LoginPanel/Card/LoginButton", width, height);
        window.Click(new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f));
        game.WaitForLine("调用登陆", Patience);
        // The host's own login panel: its confirm control sits left of centre, low on the card.
        window.Click(window.Pixel(-140, -130));
        var login = game.WaitForLine("玩家id：desktop-", Patience);
        Assert.Contains("login_go:True", login, StringComparison.Ordinal);

        window.Click(ScreenCenterOf(StartScreenLayout.ButtonPath, out _, width, height));
        game.WaitForLine("Scene 1 (loading) loaded", Patience);
        game.WaitForLine("Scene 2 (game) loaded", Patience);
        // The log file is written behind the console; on a busy machine it may lag a moment.
        var deadline = DateTime.UtcNow + Patience;
        bool InLogFile() => Directory.GetFiles(Path.Combine(_dir, "data", "logs")).Any(f => ReadShared(f).Contains("Scene 2 (game) loaded", StringComparison.Ordinal));
        while (!InLogFile() && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(InLogFile(), "The log file never recorded the game scene.");
    }
}
