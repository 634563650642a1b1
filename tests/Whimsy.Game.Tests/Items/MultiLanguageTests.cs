/*
 * Tests the text table, a JSON map from key to one text per language. The constructor builds the
 * table that the tests share with labels and listeners. ChangeLanguage stores the new language
 * first and then raises its event, after which labels look their text up again.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Tests.Nodes;
using Language = Whimsy.Game.Core.GameLanguageManager.SupportedLanguage;

namespace Whimsy.Game.Tests.Items;

public sealed class MultiLanguageTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly MultiLanguageDataMgr _table;

    public MultiLanguageTests()
    {
        const string json = "{\"锁关提示\": {\"Chinese\": \"通过前一关后解锁\", \"English\": \"Win the previous level\"}, \"开始游戏\": {\"Chinese\": \"开始游戏\", \"English\": \"Play\", \"Japanese\": \"スタート\"}}";
        _table = _f.Make(new TemplateNode("Table").With<MultiLanguageDataMgr>(m => m.textAssetDictionary = new TextAsset("texts/test.json", json)))
            .GetComponent<MultiLanguageDataMgr>()!;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Lookups_fall_back_to_the_key_and_to_an_empty_text_for_a_missing_language()
    {
        Assert.Equal("通过前一关后解锁", _table.GetString("锁关提示"));
        // An unknown key comes back unchanged, whereas a known key without the current language
        // gives an empty text, as 锁关提示 does in Japanese below.
        Assert.Equal("钥匙", _table.GetString("钥匙"));
        _table.ChangeLanguage(Language.Japanese);
        Assert.Equal("", _table.GetString("锁关提示"));
        Assert.Equal("スタート", _table.GetString("开始游戏"));
        Assert.Null(_table.GetSprite("logo"));
        Assert.Contains(_f.H.Logs, l => l.Message.Contains("多语言图片/Japanese/logo"));
    }

    [Fact]
    public void A_switch_saves_the_language_before_telling_listeners_and_triggers_follow_it()
    {
        // The label's first content doubles as its lookup key, so 开始游戏 becomes "Play" after the
        // switch.
        var label = _f.Make(new TemplateNode("Label").With<Text>(t => t.Content = "开始游戏").With<MultiLanguageTrigger>());
        _f.H.Step();
        Assert.Equal("开始游戏", label.GetComponent<Text>()!.Content);

        var savedWhenTold = Language.Chinese;
        var sh = _f.Save;
        var id = _f.Services.Get<PlayerManager>()._settings.GameDataID!;
        // Reads the save store inside the handler, not the live data, so English can be seen only
        // if the save came before the event.
        _table.ChangeLanguageEvent += () => savedWhenTold = sh.GetValue<GameData?>(id, null)!.curLanguage;
        _table.ChangeLanguage(Language.English);

        Assert.Equal(Language.English, savedWhenTold);
        Assert.Equal("Play", label.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_second_table_arriving_later_removes_itself()
    {
        var second = _f.Make(new TemplateNode("Table2").With<MultiLanguageDataMgr>());
        _f.H.Step();
        Assert.True(second.IsDestroyed);
        // Instance depends on the engine that is current, hence the scope around the read.
        using (_f.H.Engine.MakeCurrent()) Assert.Same(_table, MultiLanguageDataMgr.Instance);
    }
}
