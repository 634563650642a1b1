using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;

namespace Whimsy.Desktop;

/// <summary>The composition root: content, the service registry and the engine wired together.</summary>
public static class GameComposition
{
    /// <summary>
    /// Loads the settings installer, builds the registry over the opened save file, makes it the
    /// engine's injector and runs the initialise calls. Throws <see cref="ContentException"/> for
    /// broken content.
    /// </summary>
    public static GameServices Compose(GameEngine engine, string contentRoot, SaveLibrary save)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var assets = new AssetStore(contentRoot, engine.Sprites, typeof(GameServices).Assembly);
        var installer = assets.Load<GameSettingsInstaller>(GameSettingsInstaller.DefaultPath);
        var services = GameServices.Build(engine, installer, assets, save);
        engine.Injector = services.Injector;
        services.Initialize();
        return services;
    }
}
