
namespace Whimsy.Desktop.Tests;

/// <summary>
/// A player's tour of the real game in its window, driven with real clicks: home page, level
/// selection, a level, its hints bought with the simulated video, settings with each language,
/// the gallery, and back home. Each screen is kept as artifacts/screens/LANGUAGE-SCREEN.png and
/// checked by the texts on it (written beside each F12 screenshot) and by its pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreensWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("whimsy-tour-").FullName;
    private GameWindow _w = null!;

    public void Dispose()
    {
        _w?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void Tap(float x, float y, int settleMs = 350) => _w.Tap(x, y, settleMs);

    private static bool Near(Raylib_cs.Color c, string hex)
    {
        var want = Whimsy.Engine.Drawing.Color.FromHex(hex);
        return Math.Abs(c.R - want.R) + Math.Abs(c.G - want.G) + Math.Abs(c.B - want.B) < 40;
    }

    private void ChooseLanguage(int row)
    {
        Tap(0, 215);                  // the drop-down
        Tap(0, 132 - 80 * row);       // its rows open below it
    }

    [Fact]
    public void A_player_tours_every_screen_in_three_languages()
    {
        _w = GameWindow.Open(Path.Combine(_dir, "data"));
        var game = _w.Game;
        var patience = GameWindow.Patience;
        _w.ShotShowing("zh-home", "奇思妙想", "开始游戏");
        Tap(0, -260);                                  // start
        game.WaitForLine("Scene 1 (loading) loaded", patience);
        _w.ShotShowing("zh-opening", "有时候，答案就藏在眼前。");
        game.WaitForLine("Scene 2 (game) loaded", patience);
        Thread.Sleep(800);

        var levels = _w.ShotShowing("zh-levels", "选择关卡", "1/5");
        var open = GameWindow.PixelAt("zh-levels", -200, 180);
        var locked = GameWindow.PixelAt("zh-levels", 100, 180);
        Assert.True(Near(open, "#F9D77E"), $"level 1 is drawn in colour, not {open}");
        Assert.True(locked.R == locked.G && locked.G == locked.B && !Near(locked, "#FDF6EC"), $"level 2 is drawn grey, not {locked}");

        Tap(-150, 250);                                // level 1, shown after its loading panel
        _w.ShotShowingWithout("zh-level", ["数一数，池塘里有几只小鸭"], "池塘里藏着五只小鸭");

        Tap(190, 580);                                 // hints
        _w.ShotShowing("zh-hints", "提示", "观看视频获得提示");
        Tap(0, 150, 800);                              // hint 1: the simulated video
        _w.ShotShowing("zh-video", "模拟广告");
        Tap(270, 560);                                 // closed early: no hint
        var unpaid = _w.ShotShowing("zh-hints-unpaid", "观看视频获得提示");
        Assert.DoesNotContain(unpaid, t => t.Contains("有些小鸭藏得很好", StringComparison.Ordinal));
        Tap(0, 150, 800);                              // watched to the end
        _w.ShotShowing("zh-video-watched", "已获得奖励");
        Tap(270, 560);
        _w.ShotShowing("zh-hints-paid", "有些小鸭藏得很好。");
        Tap(270, 340);                                 // close the hints

        Tap(300, 580);                                 // in-level settings
        _w.ShotShowing("zh-settings", "设置", "中文", "清除进度");
        ChooseLanguage(1);
        _w.ShotShowing("en-settings", "Settings", "English", "Clear progress");
        Tap(260, 390);                                 // close
        Tap(190, 580);
        _w.ShotShowing("en-hints", "Hints", "Some ducklings hide well.", "Watch a video for a hint");
        Tap(270, 340);
        _w.ShotShowing("en-level", "Five ducklings hide in the pond. Find them all!");
        Tap(-300, 580, 800);                           // back to the level list
        _w.ShotShowing("en-levels", "Choose a level");
        Tap(190, 580);                                 // gallery
        _w.ShotShowing("en-gallery", "Gallery", "Items", "Endings", "Items you find are kept here");
        Tap(150, 440);
        Tap(-160, 230);                                // a locked ending keeps its secret
        var endings = _w.ShotShowing("en-gallery-endings", "Endings");
        Assert.DoesNotContain(endings, t => t.Contains("Top Bookworm", StringComparison.Ordinal));
        Tap(290, 540);                                 // close the gallery

        Tap(300, 580);                                 // settings from the level list
        ChooseLanguage(2);
        _w.ShotShowing("ja-settings", "設定", "日本語");
        Tap(260, 390);
        _w.ShotShowing("ja-levels", "ステージを選ぶ");
        Tap(-150, 250);                                // level 1 in Japanese, with its hints
        _w.ShotShowingWithout("ja-level", ["池の子ガモを数えよう"], "池に子ガモが5羽かくれているよ。ぜんぶ見つけて！");
        Tap(190, 580);
        _w.ShotShowing("ja-hints", "ヒント", "上手にかくれている子ガモもいるよ。", "動画を見てヒントをもらう");
        Tap(270, 340);
        Tap(-300, 580, 800);
        Tap(190, 580);
        _w.ShotShowing("ja-gallery", "図鑑", "アイテム");
        Tap(290, 540);
        Tap(-300, 580);                                // leave: the return panel
        _w.ShotShowing("ja-return", "終了しますか？", "ホームへ");
        Tap(0, 20);                                    // home page
        game.WaitForLine("Scene 0 (start) loaded", patience);
        _w.ShotShowing("ja-home", "ひらめきパズル", "スタート");
    }
}
