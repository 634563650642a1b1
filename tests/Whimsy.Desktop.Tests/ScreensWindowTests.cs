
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

    private string[] ChooseLanguage(int row, string name, params string[] expected)
    {
        // The drop-down opens, and the row chosen closes it.
        return _w.Until(() =>
        {
            Tap(0, 215);                  // the drop-down
            Tap(0, 132 - 80 * row);       // its rows open below it
        }, name, t => expected.All(e => t.Any(s => s.Contains(e, StringComparison.Ordinal))));
    }

    [Fact]
    public void A_player_tours_every_screen_in_three_languages()
    {
        _w = GameWindow.Open(Path.Combine(_dir, "data"));
        var game = _w.Game;
        var patience = GameWindow.Patience;
        _w.ShotShowing("zh-home", "奇思妙想", "开始游戏");
        _w.TapUntilLine(0, -260, "Scene 1 (loading) loaded");   // start
        _w.ShotShowing("zh-opening", "有时候，答案就藏在眼前。");
        game.WaitForLine("Scene 2 (game) loaded", patience);

        var levels = _w.ShotShowing("zh-levels", "选择关卡", "1/5");
        // The level buttons come in after the page's texts: the picture is taken once both are drawn.
        static bool Open(Raylib_cs.Color c) => ScreenImage.Near(c, "#F9D77E");
        static bool Locked(Raylib_cs.Color c) => c.R == c.G && c.G == c.B && !ScreenImage.Near(c, "#FDF6EC");
        try
        {
            _w.ShotUntil("zh-levels", _ => Open(GameWindow.PixelAt("zh-levels", -200, 180)) && Locked(GameWindow.PixelAt("zh-levels", 100, 180)));
        }
        catch (TimeoutException)
        {
        }
        var open = GameWindow.PixelAt("zh-levels", -200, 180);
        var locked = GameWindow.PixelAt("zh-levels", 100, 180);
        Assert.True(Open(open), $"level 1 is drawn in colour, not {open}");
        Assert.True(Locked(locked), $"level 2 is drawn grey, not {locked}");

        _w.TapUntilLine(-150, 250, "Level 1 on screen");      // level 1, shown after its loading panel
        _w.ShotShowingWithout("zh-level", ["数一数，池塘里有几只小鸭"], "池塘里藏着五只小鸭");

        _w.TapShowing(190, 580, "zh-hints", "提示", "观看视频获得提示");             // hints
        _w.TapShowing(0, 150, "zh-video", "模拟广告");                               // hint 1: the simulated video
        Tap(270, 560);                                 // closed early: no hint
        var unpaid = _w.ShotShowingWithout("zh-hints-unpaid", ["模拟广告"], "观看视频获得提示");
        Assert.DoesNotContain(unpaid, t => t.Contains("有些小鸭藏得很好", StringComparison.Ordinal));
        _w.TapShowing(0, 150, "zh-video-watched", "已获得奖励");                      // watched to the end
        Tap(270, 560);
        _w.ShotShowing("zh-hints-paid", "有些小鸭藏得很好。");
        _w.TapUntil(270, 340, "zh-hints-closed", t => !t.Any(s => s.Contains("有些小鸭藏得很好", StringComparison.Ordinal)));   // close the hints

        _w.TapShowing(300, 580, "zh-settings", "设置", "中文", "清除进度");          // in-level settings
        ChooseLanguage(1, "en-settings", "Settings", "English", "Clear progress");
        _w.TapUntil(260, 390, "en-settings-closed", t => !t.Any(s => s.Contains("Clear progress", StringComparison.Ordinal)));   // close
        _w.TapShowing(190, 580, "en-hints", "Hints", "Some ducklings hide well.", "Watch a video for a hint");
        Tap(270, 340);
        _w.ShotShowingWithout("en-level", ["Some ducklings hide well."], "Five ducklings hide in the pond. Find them all!");
        _w.TapShowing(-300, 580, "en-levels", "Choose a level");                     // back to the level list
        _w.TapShowing(190, 580, "en-gallery", "Gallery", "Items", "Endings", "Items you find are kept here");   // gallery
        Tap(150, 440);
        Tap(-160, 230);                                // a locked ending keeps its secret
        var endings = _w.ShotShowing("en-gallery-endings", "Endings");
        Assert.DoesNotContain(endings, t => t.Contains("Top Bookworm", StringComparison.Ordinal));
        _w.TapUntil(290, 540, "en-gallery-closed", t => !t.Any(s => s.Contains("Items you find are kept here", StringComparison.Ordinal)));   // close the gallery

        _w.TapShowing(300, 580, "en-settings-list", "Settings");   // settings from the level list
        ChooseLanguage(2, "ja-settings", "設定", "日本語");
        _w.TapShowing(260, 390, "ja-levels", "ステージを選ぶ");
        _w.TapUntilLine(-150, 250, "Level 1 on screen");      // level 1 in Japanese, with its hints
        _w.ShotShowingWithout("ja-level", ["池の子ガモを数えよう"], "池に子ガモが5羽かくれているよ。ぜんぶ見つけて！");
        _w.TapShowing(190, 580, "ja-hints", "ヒント", "上手にかくれている子ガモもいるよ。", "動画を見てヒントをもらう");
        Tap(270, 340);
        _w.ShotShowingWithout("ja-level-again", ["上手にかくれている子ガモもいるよ。"], "池に子ガモが5羽かくれているよ。ぜんぶ見つけて！");
        _w.TapShowing(-300, 580, "ja-levels-again", "ステージを選ぶ");
        _w.TapShowing(190, 580, "ja-gallery", "図鑑", "アイテム");
        _w.TapUntil(290, 540, "ja-gallery-closed", t => !t.Any(s => s.Contains("アイテム", StringComparison.Ordinal)));
        _w.TapShowing(-300, 580, "ja-return", "終了しますか？", "ホームへ");         // leave: the return panel
        _w.TapUntilLine(0, 20, "Scene 0 (start) loaded");     // home page
        _w.ShotShowing("ja-home", "ひらめきパズル", "スタート");
    }
}
