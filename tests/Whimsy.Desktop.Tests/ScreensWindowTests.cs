using System.Globalization;
using System.Numerics;
using Whimsy.Testing;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Desktop.Tests;

/// <summary>
/// A player's tour of the real game in its window, driven with real clicks: home page, level
/// selection, a level, its hints bought with the simulated video, settings with each language,
/// the gallery, and back home. Each screen is kept as artifacts/screens/LANGUAGE-SCREEN.png and
/// checked by the texts on it (written beside each F12 screenshot) and by its pixels.
/// </summary>
public sealed class ScreensWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-tour-").FullName;
    private readonly string _artifacts = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts", "screens")).FullName;
    private GameProcess _game = null!;
    private string _window = "";
    private readonly HashSet<string> _seen = new();

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // The canvas is 720 × 1280 with y up, shown at 0.75 in the 540 × 960 window.
    private void Tap(float x, float y, int settleMs = 350)
    {
        Xdo.Click(_window, 270 + x * 0.75f, 480 - y * 0.75f);
        Thread.Sleep(settleMs);
    }

    /// <summary>Presses F12, keeps the picture as <paramref name="name"/> and returns the texts that were on screen.</summary>
    private string[] Shot(string name)
    {
        Xdo.Key(_window, "F12");
        var deadline = DateTime.UtcNow + Patience;
        string? png;
        while ((png = NewScreenshot()) is null)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No screenshot for {name}.");
            Thread.Sleep(50);
        }
        _seen.Add(png);
        File.Copy(png, Path.Combine(_artifacts, name + ".png"), overwrite: true);
        return File.ReadAllLines(Path.ChangeExtension(png, ".txt"));
    }

    private string? NewScreenshot()
    {
        const string marker = "Screenshot written to ";
        foreach (var line in _game.Lines.ToArray())
        {
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var path = line[(at + marker.Length)..].Trim();
            if (!_seen.Contains(path)) return path;
        }
        return null;
    }

    private static void Shows(string[] texts, params string[] expected)
    {
        foreach (var e in expected)
            Assert.True(texts.Any(t => t.Contains(e, StringComparison.Ordinal)), $"\"{e}\" is not on screen; the screen shows: {string.Join(" | ", texts)}");
    }

    private Raylib_cs.Color PixelAt(string name, float x, float y)
    {
        var path = Path.Combine(_artifacts, name + ".png");
        return ScreenImage.Load(path)[(int)(270 + x * 0.75f), (int)(480 - y * 0.75f)];
    }

    private static bool Near(Raylib_cs.Color c, string hex)
    {
        var want = Whimsy.Engine.Drawing.Color.FromHex(hex);
        return Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 40;
    }

    private void ChooseLanguage(int row)
    {
        Tap(0, 135);                  // the drop-down
        Tap(0, 52 - 80 * row);        // its rows open below it
    }

    [Fact]
    public void A_player_tours_every_screen_in_three_languages()
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "player-id"), "desktop-00000000000000ab");
        _game = GameProcess.Start(data);
        _game.WaitForLine("frames shown", Patience);
        _window = Xdo.WindowOf(_game.Id);
        _game.WaitForLine("StartGameEnd", Patience);
        Thread.Sleep(500);

        Shows(Shot("zh-home"), "奇思妙想", "开始游戏");
        Tap(0, -260);                                  // start
        _game.WaitForLine("Scene 1 (loading) loaded", Patience);
        Thread.Sleep(1500);
        Shows(Shot("zh-opening"), "有时候，答案就藏在眼前。");
        _game.WaitForLine("Scene 2 (game) loaded", Patience);
        Thread.Sleep(800);

        var levels = Shot("zh-levels");
        Shows(levels, "选择关卡", "1/5");
        var open = PixelAt("zh-levels", -200, 180);
        var locked = PixelAt("zh-levels", 100, 180);
        Assert.True(Near(open, "#F9D77E"), $"level 1 is drawn in colour, not {open}");
        Assert.True(locked.R == locked.G && locked.G == locked.B && !Near(locked, "#FDF6EC"), $"level 2 is drawn grey, not {locked}");

        Tap(-150, 250, 3600);                          // level 1, after its loading panel
        Shows(Shot("zh-level"), "敬请期待");

        Tap(190, 580);                                 // hints
        Shows(Shot("zh-hints"), "提示", "观看视频获得提示");
        Tap(0, 150, 800);                              // hint 1: the simulated video
        Shows(Shot("zh-video"), "模拟广告");
        Tap(270, 560);                                 // closed early: no hint
        Shows(Shot("zh-hints-unpaid"), "观看视频获得提示");
        Assert.DoesNotContain(Shot("zh-hints-unpaid"), t => t.Contains("提示也在路上", StringComparison.Ordinal));
        Tap(0, 150, 800);
        Thread.Sleep(5600);                            // watched to the end
        Shows(Shot("zh-video-watched"), "已获得奖励");
        Tap(270, 560);
        Shows(Shot("zh-hints-paid"), "这一关还在制作中，提示也在路上！");
        Tap(270, 340);                                 // close the hints

        Tap(300, 580);                                 // in-level settings
        Shows(Shot("zh-settings"), "设置", "中文", "清除进度");
        ChooseLanguage(1);
        Shows(Shot("en-settings"), "Settings", "English", "Clear progress");
        Tap(260, 330);                                 // close
        Tap(190, 580);
        Shows(Shot("en-hints"), "Hints", "This level is still being made; its hints are on the way!", "Watch a video for a hint");
        Tap(270, 340);
        Tap(-300, 580, 800);                           // back to the level list
        Shows(Shot("en-levels"), "Choose a level");
        Tap(190, 580);                                 // gallery
        Shows(Shot("en-gallery"), "Gallery", "Items", "Endings", "Items you find are kept here");
        Tap(150, 440);
        Tap(-160, 230);                                // a locked ending keeps its secret
        var endings = Shot("en-gallery-endings");
        Shows(endings, "Endings");
        Assert.DoesNotContain(endings, t => t.Contains("Top Bookworm", StringComparison.Ordinal));
        Tap(290, 540);                                 // close the gallery

        Tap(300, 580);                                 // settings from the level list
        ChooseLanguage(2);
        Shows(Shot("ja-settings"), "設定", "日本語");
        Tap(260, 330);
        Shows(Shot("ja-levels"), "ステージを選ぶ");
        Tap(190, 580);
        Shows(Shot("ja-gallery"), "図鑑", "アイテム");
        Tap(290, 540);
        Tap(-300, 580);                                // leave: the return panel
        Shows(Shot("ja-return"), "終了しますか？", "ホームへ");
        Tap(0, 20);                                    // home page
        _game.WaitForLine("Scene 0 (start) loaded", Patience);
        Thread.Sleep(1500);
        Shows(Shot("ja-home"), "ひらめきパズル", "スタート");
    }
}
