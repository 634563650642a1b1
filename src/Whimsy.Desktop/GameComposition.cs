using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;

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
    public static GameServices Compose(GameEngine engine, ContentServices content, SaveLibrary save, Whimsy.Game.Data.NetworkSettings network, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var installer = content.Assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath);
        var packages = new PackageStore(content.ContentRoot, dataFolder, engine.Log);
        var services = GameServices.Build(engine, installer, content.Assets, save, packages, network, new HttpClient());
        engine.Injector = services.Injector;
        services.Initialize();
        return services;
    }
}
