/*
 * Drives the settings panel by clicks in the real game scene, then checks the player's data, the
 * sound manager and what the panel shows. Each test must open the game scene and click the
 * Settings button before it uses a path under Panel. xUnit creates the class anew for each test,
 * so each starts from its own WalkthroughPlayer and save.
 */
using Whimsy.Game.Data;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>The shipped settings panel: clearing the progress asks first, and the panel says what it did.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private const string Panel = "GameScreen/PanelRoot/SettingsPanel/Card/";
    private readonly WalkthroughPlayer _game = new(RepoPaths.Content);

    public void Dispose() => _game.Dispose();

    private EngineHarness H => _game.Harness;

    /// <summary>
    /// Fetched again at each use, so a check after clearing sees the data the PlayerManager holds
    /// at that moment.
    /// </summary>
    private GameData Data => _game.Services.Get<PlayerManager>().gameData;

    private void Click(string path)
    {
        H.Click(path);
        H.Step(2);
    }

    [Fact]
    public void Clearing_the_progress_is_confirmed_first_cancel_keeps_it_and_every_action_says_what_it_did()
    {
        _game.OpenGameScene();
        // Progress is planted first, with values that differ from the cleared state (an empty list
        // and -1), so the later checks can't pass unless clearing really happened.
        Data.listEndingString.Add("1-1");
        Data.passMaxLevelIndex = 0;
        Click("GameScreen/CtrlRoot/Settings");

        Click(Panel + "Clear");
        Assert.True(H.Find(Panel + "ConfirmClear").ActiveSelf);
        Click(Panel + "ConfirmClear/Card/Cancel");
        Assert.False(H.Find(Panel + "ConfirmClear").ActiveSelf);
        Assert.Equal(["1-1"], Data.listEndingString);

        Click(Panel + "Clear");
        Click(Panel + "ConfirmClear/Card/Confirm");
        Assert.Empty(Data.listEndingString);
        Assert.Equal(-1, Data.passMaxLevelIndex);
        Assert.True(H.Find(Panel + "Toast").ActiveSelf);
        Assert.Equal("进度已清除", H.TextOf(Panel + "Toast"));

        H.AdvanceSeconds(3);                                   // the note fades away
        Assert.False(H.Find(Panel + "Toast").ActiveSelf);
        Click(Panel + "Unlock");
        Assert.Equal("已解锁全部关卡", H.TextOf(Panel + "Toast"));
        // The index counts from zero, so 29 stands for level 30.
        Assert.Equal(29, Data.unlockMaxLevelIndex);
    }

    [Fact]
    public void The_panel_shows_the_version_the_build_stamps_on_the_game()
    {
        _game.OpenGameScene();
        Click("GameScreen/CtrlRoot/Settings");
        // The one place the version is written.
        var version = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(RepoPaths.Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        // A failed match yields an empty group instead of throwing; this stops the test there,
        // before a bare "v" is compared.
        Assert.NotEmpty(version);
        Assert.Equal("v" + version, H.TextOf(Panel + "Version"));
    }

    [Fact]
    public void The_music_and_effects_volumes_step_separately_and_are_kept()
    {
        _game.OpenGameScene();
        Click("GameScreen/CtrlRoot/Settings");
        var sound = Whimsy.Game.Core.SceneServices.Of(H.Engine).Optional<Whimsy.Game.Audio.SoundManager>()!;
        Click(Panel + "Music/Less");
        Click(Panel + "Music/Less");
        Click(Panel + "Effects/Less");
        // The uneven number of clicks shows that the two volumes don't move together: two steps
        // down leave 0.5 and one leaves 0.75, as steps of 0.25 from 1 would.
        Assert.Equal((0.5f, 0.75f), (sound.BackgroundMusicVolume, sound.EffectSoundVolume));
        // Half volume lights two of the four bars.
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(i => H.Find(Panel + $"Music/Bar/Step{i}/On").ActiveSelf));
        var sh = _game.Services.Get<SaveHandler>();
        // The fallback of -1 is no value a click here produces, so a volume that was not stored
        // fails the check.
        Assert.Equal(0.5f, sh.GetValue(sh.SystemTitles.BackgroundMusicVolumeTitle, -1f));
    }
}
