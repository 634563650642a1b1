/*
 * Builds the game's service set with GameServices.Build over the repository's content and a
 * temporary save folder, then checks how it starts up and how it is injected into scenes. The
 * start-up tests call Initialize, step the engine, and read the order of command starts from the
 * log, once without and once with a version address. The remaining tests use the injector assigned
 * in the constructor, which has to be in place before a scene is instantiated. Helper components
 * record what they could see by the time Awake ran.
 */
using R3;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Testing;
using static Whimsy.Game.Core.CommandHandler;

namespace Whimsy.Game.Tests.Core;

public sealed class GameServicesTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly GameServices _services;
    private readonly HttpClient _http = new();
    /// <summary>
    /// A fresh folder per test instance, so save data from one test can't affect another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("whimsy-services-").FullName;
    private readonly SaveLibrary _save;

    public GameServicesTests()
    {
        var assets = new AssetStore(RepoPaths.Content, _h.Engine.Sprites, typeof(GameServices).Assembly);
        _save = new SaveLibrary(Path.Combine(_folder, "save.db"), new DeviceKeyProtector("test-device", "save"), _h.Log);
        _services = GameServices.Build(_h.Engine, assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), assets, _save,
            new PackageStore(RepoPaths.Content, _folder, _h.Log), _http);
        // Instantiate fills [Inject] fields through this injector, so the scene tests depend on
        // it.
        _h.Engine.Injector = _services.Injector;
    }

    public void Dispose()
    {
        // The services go first because they use the save library, HTTP client and engine released
        // after them. The library is closed before its folder is deleted, since an open database
        // file can block the deletion.
        _services.Dispose();
        _http.Dispose();
        _save.Dispose();
        _h.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The attribute's text isn't just documentation: it ends the error reported when a scene lacks
    /// this service.
    /// </summary>
    [SceneService("put a SceneBoss on the game scene's root")]
    private sealed class SceneBoss : Component;

    private sealed class NeedsBoss : Component
    {
        [Inject] public SceneBoss? _gsm;

        [Inject] public CommandHandler? _ch;

        /// <summary>
        /// Captured inside Awake because a later look at the fields couldn't tell whether they had
        /// been filled before it or after.
        /// </summary>
        public bool AwakeSawServices { get; private set; }

        protected override void Awake() => AwakeSawServices = _gsm is not null && _ch is not null;
    }

    [Fact]
    public void Services_are_single_instances_and_initialise_in_binding_order()
    {
        // The six of the nine bound services that are initialised, in the same relative order as
        // in BindingOrder; CommandHandler, InventoryController and CollectionManager have no such
        // step.
        Type[] initialised = [typeof(GameLanguageManager), typeof(MessageManager), typeof(SaveHandler), typeof(AssetBundleDownloadHandler), typeof(TimeHandler), typeof(PlayerManager)];
        Assert.Equal([typeof(GameLanguageManager), typeof(CommandHandler), typeof(MessageManager), typeof(Whimsy.Game.Inventory.InventoryController), typeof(SaveHandler), typeof(AssetBundleDownloadHandler), typeof(TimeHandler), typeof(PlayerManager), typeof(Whimsy.Game.Items.CollectionManager)], _services.BindingOrder);
        Assert.Same(_services.Get<CommandHandler>(), _services.Get<CommandHandler>());
        Assert.Equal(initialised, _services.GetServices<IInitializable>().Select(s => s.GetType()));

        var language = _services.Get<GameLanguageManager>();
        // Set to something other than the expected result, so the final check proves that
        // Initialize itself chose Chinese.
        language.CurrentLanguage = GameLanguageManager.SupportedLanguage.Japanese;
        _services.Initialize();
        // The static handler resolves through the current engine: inside the MakeCurrent scope it
        // gives this instance, and after the scope it gives null.
        using (_h.Engine.MakeCurrent()) Assert.Same(language, ReferenceHandler.GameLanguageManager);
        Assert.Null(ReferenceHandler.GameLanguageManager);
        Assert.Equal(GameLanguageManager.SupportedLanguage.Chinese, language.CurrentLanguage);
    }

    /// <summary>
    /// Recovers titles from the log: "LoadTimeStart -&gt; QueueLine: 2" becomes "LoadTime". Entries
    /// come in the order the commands started, whichever line they ran on.
    /// </summary>
    private List<string> StartedTitles() => _h.Logs.Where(l => l.Message.Contains("Start -> QueueLine:", StringComparison.Ordinal))
        .Select(l => l.Message[..l.Message.IndexOf("Start -> ", StringComparison.Ordinal)]).ToList();

    [Fact]
    public void Without_a_version_address_there_is_no_version_check_and_the_start_screen_still_starts()
    {
        var announced = new List<string>();
        // Subscribed before Initialize, so commands that finish during it are recorded as well.
        using var watch = _h.Engine.Bus.Subscribe<CommandCompleteMessage>(m => announced.Add(m.CommandTitle));
        _services.Initialize();
        // The start screen asks for its start in the first frame, as it does when it starts.
        _services.Get<CommandHandler>().ExecuteCommand(Observable.Return(Unit.Default), ExecuteType.WaitForAllActionDone, "StartGame", 0);
        _h.Step(5);

        // StartGame comes last because it waits for the other lines to empty, and a missing
        // version check doesn't hold it up.
        Assert.Equal([SaveHandler.InitTitle, TimeHandler.InitTitle, "StartGame"], StartedTitles());
        Assert.Contains("StartGame", announced);
        Assert.DoesNotContain(AssetBundleDownloadHandler.InitTitle, announced);
        Assert.DoesNotContain(PlayerManager.InitTitle, announced);
        Assert.Null(_services.Get<PlayerManager>()._numSettings);
        // A command left in a queue would mean that start-up had stalled somewhere.
        Assert.All(_services.Get<CommandHandler>().ActionQueueDic.Values, line => Assert.Empty(line.ActionQueue));
    }

    [Fact]
    public void With_a_version_address_the_version_check_leads_to_the_numerical_settings()
    {
        // The 4 second delay keeps the version answer away while the other start-up commands
        // begin. The answer itself has an empty version list.
        using var server = new LocalHttpServer(async c => { await Task.Delay(4000); await c.Response.OutputStream.WriteAsync("{\"MinAppVersion\":1,\"VersionList\":[]}"u8.ToArray()); });
        // A separate engine and service set are needed because the version address is given to
        // Build, and the shared set was built without one.
        using var h = new EngineHarness();
        var folder = Directory.CreateTempSubdirectory("whimsy-services-").FullName;
        try
        {
            var assets = new AssetStore(RepoPaths.Content, h.Engine.Sprites, typeof(GameServices).Assembly);
            using var save = new SaveLibrary(Path.Combine(folder, "save.db"), new DeviceKeyProtector("test-device", "save"), h.Log);
            using var services = GameServices.Build(h.Engine, assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath), assets, save,
                new PackageStore(RepoPaths.Content, folder, h.Log), _http, new NetworkSettings { VersionUrl = server.Url + "versions.json" });
            services.Initialize();
            // The server answers on its own thread.
            h.StepUntilAnswered(() => services.Get<PlayerManager>()._numSettings is not null);

            var titles = h.Logs.Where(l => l.Message.Contains("Start -> QueueLine:", StringComparison.Ordinal))
                .Select(l => l.Message[..l.Message.IndexOf("Start -> ", StringComparison.Ordinal)]).ToList();
            // The version check and the time fetch start while the save store still loads.
            Assert.Equal([SaveHandler.InitTitle, AssetBundleDownloadHandler.InitAbVersionInfoTitle, TimeHandler.InitTitle, PlayerManager.InitTitle, "LoadABNumericalSettings"], titles);
            Assert.Contains(h.Logs, l => l.Message == "AbMInitVersionInfoStart -> QueueLine: 1");
            Assert.Contains(h.Logs, l => l.Message == "load from local file");
            // The whole start-up asks the server a single time.
            Assert.Equal(1, server.Requests);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Free_lines_one_and_two_go_to_start_up_commands_while_line_zero_runs()
    {
        var ch = _services.Get<CommandHandler>();
        var journal = new List<string>();
        ch.ExecuteCommand(new ManualCommand("InitialSQLHandler", journal).Signal, ExecuteType.AddToQueue, "InitialSQLHandler", 0);
        ch.ExecuteCommandInFreeQueue(new ManualCommand("AbMInitVersionInfo", journal).Signal, ExecuteType.AddToQueue, "AbMInitVersionInfo");
        ch.ExecuteCommandInFreeQueue(new ManualCommand("LoadTime", journal).Signal, ExecuteType.AddToQueueAsFirst, "LoadTime");
        Assert.Contains(_h.Logs, l => l.Message == "AbMInitVersionInfoStart -> QueueLine: 1");
        Assert.Contains(_h.Logs, l => l.Message == "LoadTimeStart -> QueueLine: 2");
    }

    [Fact]
    public void Scene_components_get_registry_and_scene_services_before_awake()
    {
        // The boss sits on the root and the asker below it, so the service is found elsewhere in
        // the same scene, not on the asker's own object.
        var scene = new TemplateNode("Game").With<SceneBoss>().Add(new TemplateNode("Door").With<NeedsBoss>());
        var root = _h.Engine.Instantiate(new ObjectTemplate(scene));
        var door = root.Find("Door")!.GetComponent<NeedsBoss>()!;
        Assert.True(door.AwakeSawServices);
        Assert.Same(root.GetComponent<SceneBoss>(), door._gsm);
    }

    [Fact]
    public void A_component_asking_for_a_scene_service_the_scene_lacks_is_reported_by_name()
    {
        _h.Engine.Instantiate(new ObjectTemplate(new TemplateNode("Level").Add(new TemplateNode("Door").With<NeedsBoss>())));
        // Instantiate doesn't throw for a failed injection; the error is collected by the harness,
        // and there must be exactly one.
        var error = Assert.Single(_h.Exceptions);
        Assert.Contains("NeedsBoss on Level/Door cannot be injected: field _gsm needs a SceneBoss, which no loaded scene provides: put a SceneBoss on the game scene's root", error.Message);
    }
}
