using Microsoft.Extensions.DependencyInjection;
using R3;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Messaging;
using Whimsy.Engine.Storage;
using Whimsy.Game.Data;

namespace Whimsy.Game.Core;

/// <summary>
/// The service registry: every service is one instance for the whole run, created in binding
/// order when the registry is built. Services registered with their interfaces get their
/// <see cref="IInitializable.Initialize"/> call in that order from <see cref="Initialize"/>;
/// services registered as themselves only get none.
/// </summary>
public sealed class GameServices : IServiceProvider, IDisposable
{
    private readonly ServiceProvider _provider;
    private readonly List<Type> _bindingOrder;

    private GameServices(ServiceProvider provider, List<Type> bindingOrder, GameEngine engine)
    {
        _provider = provider;
        _bindingOrder = bindingOrder;
        Injector = new FieldInjector(this, engine);
    }

    /// <summary>The injector the engine runs on every component before its first callback.</summary>
    public FieldInjector Injector { get; }

    /// <summary>The services, in binding order.</summary>
    public IReadOnlyList<Type> BindingOrder => _bindingOrder;

    /// <summary>Builds the registry for <paramref name="engine"/> with the records of <paramref name="installer"/>.</summary>
    /// <remarks>
    /// <paramref name="http"/> is the client every web request of the game goes through; the caller owns it.
    /// <paramref name="preferences"/> is the player's small sealed key-value store, <paramref name="hosts"/>
    /// the host classes the bridge may create; both are optional for tools and tests that need neither.
    /// </remarks>
    public static GameServices Build(GameEngine engine, GameSettingsInstaller installer, AssetStore assets, SaveLibrary save, PackageStore packages,
        HttpClient http, NetworkSettings? network = null, PreferenceStore? preferences = null, Platform.HostBridgeRegistry? hosts = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(installer);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(packages);
        ArgumentNullException.ThrowIfNull(http);
        var services = new ServiceCollection()
            // The engine's parts.
            .AddSingleton(engine)
            .AddSingleton(engine.Log)
            .AddSingleton(engine.Bus)
            .AddSingleton<FrameProvider>(engine.FrameProvider)
            .AddSingleton(engine.TimeProvider)
            .AddSingleton(engine.Routines)
            // What the caller gives.
            .AddSingleton(installer)
            .AddSingleton(assets)
            .AddSingleton(save)
            .AddSingleton(packages)
            .AddSingleton(http)
            .AddSingleton(network ?? new NetworkSettings())
            .AddSingleton(preferences ?? PreferenceStore.InMemory(engine.Log))
            .AddSingleton(hosts ?? new Platform.HostBridgeRegistry())
            .AddSingleton(new ResourceStore(assets.ContentRoot, engine.Sprites, engine.Log))
            // The installer's settings records, each passed to the constructor that asks for it.
            .AddSingleton(installer.SQLSetting.SQLHandlerSettings)
            .AddSingleton(installer.SystemSQLTitle)
            .AddSingleton(installer.PlayerSettings)
            .AddSingleton(installer.ABManagerSettings)
            .AddSingleton<IReadOnlyList<ItemInfo>>(installer.Items)
            // The language service is created before the progress service and holds it deferred.
            .AddSingleton(sp => new Lazy<PlayerManager>(sp.GetRequiredService<PlayerManager>))
            .AddSingleton<Verification.VerificationService>();

        // The game's services, in the order of start-up; this list is the binding order.
        var first = services.Count;
        services
            .AddInterfacesAndSelf<GameLanguageManager>()
            .AddSelf<CommandHandler>()
            .AddInterfacesAndSelf<MessageManager>()
            .AddSelf<Whimsy.Game.Inventory.InventoryController>()
            .AddInterfacesAndSelf<SaveHandler>()
            .AddInterfacesAndSelf<AssetBundleDownloadHandler>()
            .AddInterfacesAndSelf<TimeHandler>()
            .AddInterfacesAndSelf<PlayerManager>()
            .AddSelf<Whimsy.Game.Items.CollectionManager>();
        var order = services.Skip(first).Select(d => d.ServiceType).Where(t => t != typeof(IInitializable)).ToList();

        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true, ValidateScopes = true });
        foreach (var type in order) provider.GetRequiredService(type);
        engine.Log.Log("Services ready: " + string.Join(", ", order.Select(t => t.Name)));
        return new GameServices(provider, order, engine);
    }

    /// <summary>Calls every initialisable service's <see cref="IInitializable.Initialize"/>, in binding order.</summary>
    public void Initialize()
    {
        foreach (var service in _provider.GetServices<IInitializable>())
            service.Initialize();
    }

    /// <inheritdoc />
    public object? GetService(Type serviceType) => _provider.GetService(serviceType);

    /// <summary>Every service registered as <typeparamref name="T"/>, in binding order.</summary>
    public IEnumerable<T> GetServices<T>() => _provider.GetServices<T>();

    /// <summary>The single instance of <typeparamref name="T"/>.</summary>
    public T Get<T>() where T : notnull => _provider.GetRequiredService<T>();

    /// <inheritdoc />
    public void Dispose() => _provider.Dispose();
}
