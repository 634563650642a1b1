using Whimsy.Desktop.Host;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Platform;

namespace Whimsy.Desktop;

/// <summary>The composition root: content, the service registry and the engine wired together.</summary>
public static class GameComposition
{
    /// <summary>The content services of <paramref name="engine"/> over <paramref name="contentRoot"/>.</summary>
    public static ContentServices Content(GameEngine engine, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return ContentServices.For(engine, contentRoot, typeof(GameServices).Assembly);
    }

    /// <summary>
    /// Loads the settings installer, builds the registry over the opened save file, makes it the
    /// engine's injector and runs the initialise calls. Throws <see cref="ContentException"/> for
    /// broken content.
    /// </summary>
    /// <remarks>
    /// Every web request goes through <paramref name="http"/>, which the caller owns. The player's preferences are sealed with <paramref name="deviceId"/>; the desktop host,
    /// configured by <paramref name="host"/>, is the one host class the bridge can create. <paramref name="preferences"/>, when
    /// given, is the player's preference store opened ahead (for that device id and folder).
    /// </remarks>
    public static GameServices Compose(GameEngine engine, ContentServices content, SaveLibrary save, HttpClient http, Whimsy.Game.Data.NetworkSettings network,
        DesktopHostSettings host, string dataFolder, string deviceId, PackageLimits? packageLimits = null, PreferenceStore? preferences = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        // The preferences' key takes a while to derive; unless the caller opened them already, it is derived while the settings load.
        var opening = preferences is null ? Task.Run(() => PreferenceStore.Open(dataFolder, deviceId, engine.Log)) : Task.FromResult(preferences);
        var installer = content.Assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath);
        var packages = new PackageStore(content.ContentRoot, dataFolder, engine.Log) { Clock = engine.TimeProvider }.WithLimits(packageLimits ?? PackageLimits.Default);
        var hosts = new HostBridgeRegistry();
        // The host flushes the save store of its engine once the store has loaded.
        hosts.Register(SDKMgr.DesktopHostClass, () => new DesktopHost(engine, host, dataFolder,
            () => Whimsy.Game.Core.SceneServices.Of(engine).Optional<Whimsy.Game.Data.SaveHandler>()?.ApplyChangesToDatabase()));
        var services = GameServices.Build(engine, installer, content.Assets, save, packages, http, network,
            opening.GetAwaiter().GetResult(), hosts);
        engine.Injector = services.Injector;
        OpenDialogs(engine, content);
        services.Initialize();
        return services;
    }

    /// <summary>The message dialogs, which stay for the whole run above every scene.</summary>
    public static readonly IReadOnlyList<string> DialogTemplates = ["templates/dialogs/one_choice.yaml", "templates/dialogs/two_choice.yaml"];

    // The dialogs are made before the services start, so a start-up command that fails at once (a
    // version server that refuses the connection) finds its dialog there: every failure reaches the
    // main thread in a frame, and the dialogs are registered before the first one.
    private static void OpenDialogs(GameEngine engine, ContentServices content)
    {
        foreach (var template in DialogTemplates)
            engine.Scenes.KeepOnTop(engine.Instantiate(content.Templates.Load(template)));
    }
}
