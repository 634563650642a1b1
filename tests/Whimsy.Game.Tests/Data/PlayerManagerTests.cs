/*
 * Checks how the player's progress record is stored, read, cleared and unlocked, and how entering
 * a level updates it. GameData goes through the fixture's save service under one system id, so the
 * tests can compare or plant the raw JSON in SystemDataDic. PlayerManager comes from the fixture's
 * services and is checked through its own gameData.
 */
using Whimsy.Engine.Content;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Tests.Nodes;

namespace Whimsy.Game.Tests.Data;

public sealed class PlayerManagerTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SQLIdHolder _id = new() { ID = "progress", IsSystemData = true };

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_record_is_stored_with_its_seven_members_in_order_and_missing_ones_keep_their_defaults()
    {
        var data = new GameData(_id, _f.Save);
        data.SaveData();
        Assert.Equal("{\"bPlayStartMovie\":true,\"unlockMaxLevelIndex\":0,\"passMaxLevelIndex\":-1,\"listItemInfoString\":[],\"listEndingString\":[],\"listUnlockedTips\":[],\"curLanguage\":0}",
            _f.Save.SystemDataDic!["progress"]);

        // Only two of the seven members are present, so the rest must fall back: passMaxLevelIndex
        // to -1 and bPlayStartMovie to true.
        _f.Save.SystemDataDic["progress"] = "{\"unlockMaxLevelIndex\":3,\"curLanguage\":2}";
        var read = new GameData(_id, _f.Save, language: _f.Services.Get<GameLanguageManager>());
        read.ReadData();
        Assert.Equal((3, -1, true), (read.unlockMaxLevelIndex, read.passMaxLevelIndex, read.bPlayStartMovie));
        Assert.Empty(read.listUnlockedTips);
        // Reading also hands the language on to the language manager; the stored 2 arrives there
        // as Japanese.
        Assert.Equal(GameLanguageManager.SupportedLanguage.Japanese, _f.Services.Get<GameLanguageManager>().CurrentLanguage);
    }

    [Fact]
    public void Clearing_keeps_the_language_and_announces_once_and_unlocking_opens_thirty_levels()
    {
        var views = 0;
        // The underscore is a real variable here, so the subscription lasts until the test ends.
        using var _ = _f.H.Engine.Bus.Subscribe<string>(s => views += s == "UpdateView" ? 1 : 0);
        var data = new GameData(_id, _f.Save, _f.H.Engine.Bus)
        {
            unlockMaxLevelIndex = 6,
            passMaxLevelIndex = 5,
            curLanguage = GameLanguageManager.SupportedLanguage.English,
        };
        data.listEndingString.Add("3-1");
        data.ClearData();
        Assert.Equal((0, -1, GameLanguageManager.SupportedLanguage.English), (data.unlockMaxLevelIndex, data.passMaxLevelIndex, data.curLanguage));
        Assert.Empty(data.listEndingString);
        Assert.Equal(1, views);

        data.UnlockAllLevel();
        // Indexes start at zero, so thirty open levels end at 29.
        Assert.Equal(29, data.unlockMaxLevelIndex);
    }

    [Fact]
    public void Entering_a_level_raises_the_unlocked_index_and_remembers_the_scene()
    {
        var pm = _f.Services.Get<PlayerManager>();
        Assert.Equal(1, pm.CurrentLevel);
        Assert.Equal("1", pm.CurrentSceneID);
        pm.gameData.unlockMaxLevelIndex = 2;
        pm.EnterScene(new SceneInfo { ID = "level-5" }.Named("5"));
        // Level 5 has index 4, which is above 2 and so raises the mark.
        Assert.Equal(4, pm.gameData.unlockMaxLevelIndex);
        Assert.Equal("level-5", pm.CurrentSceneID);
        pm.gameData.unlockMaxLevelIndex = 7;
        pm.EnterScene(new SceneInfo { ID = "level-5" }.Named("5"));
        // Entering the same level with the mark at 7 must not lower it to 4.
        Assert.Equal(7, pm.gameData.unlockMaxLevelIndex);
    }
}
