using Whimsy.Desktop;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// A <c>--level N</c> run opens the level straight from the start scene, before the start scene has
/// done its own start-up; its "Home page" buttons (the leaving dialog's, the finale's after the last
/// level) must still take the player to the home page.
/// </summary>
public sealed class DesignerRunHomeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-designer-home-").FullName;
    private readonly EngineHarness _h = new();
    private readonly SaveLibrary _save;
    private readonly GameServices _services;
    private readonly HttpClient _http = new();

    public DesignerRunHomeTests()
    {
        var content = ContentServices.For(_h.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
        _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("designer-home", "save"), _h.Log);
        _services = GameServices.Build(_h.Engine, content.Assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), content.Assets, _save,
            new PackageStore(RepoPaths.Content, _folder, _h.Log), _http);
        _h.Engine.Injector = _services.Injector;
        _services.Initialize();
        ContentScenes.Register(_h.Engine, content);
    }

    public void Dispose()
    {
        _services.Dispose();
        _http.Dispose();
        _save.Dispose();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private bool Within(int frames, Func<bool> condition)
    {
        for (var i = 0; i < frames && !condition(); i++) _h.Step();
        return condition();
    }

    private GameSceneManager Gsm => Whimsy.Game.Core.SceneServices.Of(_h.Engine).Optional<GameSceneManager>()!;

    // Each way to the home button: the leaving dialog opened from the level list, and the finale after the last level.
    public static TheoryData<int, string> HomeButtons() => new()
    {
        { 3, "leaving dialog" },
        { 30, "finale" },
    };

    [Theory]
    [MemberData(nameof(HomeButtons))]
    public void Home_page_in_a_level_run_goes_to_the_home_page(int level, string from)
    {
        DesignerStart.Apply(_h.Engine, _services, new DesktopSettings { Level = level });
        _h.Engine.Scenes.LoadSceneAsync(0);
        _h.StepUntil(() => Gsm is { PreScene: not null } gsm && gsm.SceneRoot!.Children.Count == 1, maxFrames: 900);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Gsm.PreScene!.Name);
        // Let the services' start-up commands all finish, as a player's first minute does.
        _h.AdvanceSeconds(2);

        SceneObject home;
        if (from == "leaving dialog")
        {
            Gsm.SelectLevel();
            _h.Step(2);
            _h.Click("GameScreen/CtrlRoot/Back");
            _h.Step(2);
            home = _h.Find("GameScreen/PanelRoot/ReturnPanel/Card/Return");
        }
        else
        {
            Gsm.NextLevel();
            _h.Step(2);
            home = _h.Find("GameScreen/CreditsPanel/Home");
        }
        Assert.True(home.ActiveInHierarchy, $"the {from}'s home button is not on screen");
        _h.Click(home);

        Assert.True(Within(300, () => _h.Engine.Scenes.ActiveSceneIndex == 0), $"the {from}'s home button left the game scene on screen");
        Assert.True(Within(300, () => _h.Engine.FindByPath("StartScreen/HomePage") is { ActiveSelf: true }), "the home page is not shown");
        Assert.Empty(_h.Exceptions);
    }
}
