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
    /// <paramref name="preferences"/> is the player's small sealed key-value store, <paramref name="hosts"/>
    /// the host classes the bridge may create; both are optional for tools and tests that need neither.
    /// </remarks>
    public static GameServices Build(GameEngine engine, GameSettingsInstaller installer, AssetStore assets, SaveLibrary save, PackageStore packages,
        NetworkSettings? network = null, HttpClient? http = null, PreferenceStore? preferences = null, Platform.HostBridgeRegistry? hosts = null)
    {
        ArgumentNullException.ThrowIfNull(packages);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(installer);
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(save);
        var services = new ServiceCollection();
        services.AddSingleton(engine);
        services.AddSingleton(engine.Log);
        services.AddSingleton(engine.Bus);
        services.AddSingleton<FrameProvider>(engine.FrameProvider);
        services.AddSingleton(engine.TimeProvider);
        services.AddSingleton(installer);
        services.AddSingleton(assets);
        services.AddSingleton(engine.Routines);
        services.AddSingleton(save);
        services.AddSingleton(packages);
        services.AddSingleton(new ResourceStore(assets.ContentRoot, engine.Sprites, engine.Log));
        services.AddSingleton(network ?? new NetworkSettings());
        services.AddSingleton(http ?? new HttpClient());
        services.AddSingleton(hosts ?? new Platform.HostBridgeRegistry());
        services.AddSingleton(sp => new Verification.VerificationService(sp.GetRequiredService<HttpClient>(), sp.GetRequiredService<NetworkSettings>(), engine.TimeProvider));
        services.AddSingleton(preferences ?? PreferenceStore.InMemory(engine.Log));

        services.AddSingleton(sp => new Lazy<PlayerManager>(sp.GetRequiredService<PlayerManager>));

        var order = new List<Type>();
        BindInterfacesAndSelf<GameLanguageManager>(services, order);
        BindSelf<CommandHandler>(services, order);
        BindInterfacesAndSelf<MessageManager>(services, order);
        BindSelf(services, order, sp => new Whimsy.Game.Inventory.InventoryController(installer.Items, engine.Bus));
        BindInterfacesAndSelf(services, order, sp => new SaveHandler(
            installer.SQLSetting.SQLHandlerSettings, installer.SystemSQLTitle,
            sp.GetRequiredService<CommandHandler>(), save, engine));
        BindInterfacesAndSelf(services, order, sp => new AssetBundleDownloadHandler(installer.ABManagerSettings,
            sp.GetRequiredService<CommandHandler>(), sp.GetRequiredService<SaveHandler>(), engine,
            sp.GetRequiredService<HttpClient>(), packages, sp.GetRequiredService<NetworkSettings>()));
        BindInterfacesAndSelf<TimeHandler>(services, order);
        BindInterfacesAndSelf(services, order, sp => new PlayerManager(installer.PlayerSettings,
            sp.GetRequiredService<SaveHandler>(), sp.GetRequiredService<CommandHandler>(),
            sp.GetRequiredService<AssetBundleDownloadHandler>(), sp.GetRequiredService<TimeHandler>(), engine));
        BindSelf<Whimsy.Game.Items.CollectionManager>(services, order);

        GameServices? registry = null;
        services.AddSingleton(_ => registry!);
        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true, ValidateScopes = true });
        registry = new GameServices(provider, order, engine);
        foreach (var type in order) provider.GetRequiredService(type);
        engine.Log.Log("Services ready: " + string.Join(", ", order.Select(t => t.Name)));
        return registry;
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

    // The game's services have one contract, being initialisable; disposal stays with the registry.
    private static void BindInterfacesAndSelf<T>(ServiceCollection services, List<Type> order) where T : class
    {
        services.AddSingleton<T>();
        if (typeof(IInitializable).IsAssignableFrom(typeof(T)))
            services.AddSingleton(typeof(IInitializable), sp => sp.GetRequiredService<T>());
        order.Add(typeof(T));
    }

    private static void BindInterfacesAndSelf<T>(ServiceCollection services, List<Type> order, Func<IServiceProvider, T> create) where T : class
    {
        services.AddSingleton(create);
        if (typeof(IInitializable).IsAssignableFrom(typeof(T)))
            services.AddSingleton(typeof(IInitializable), sp => sp.GetRequiredService<T>());
        order.Add(typeof(T));
    }

    private static void BindSelf<T>(ServiceCollection services, List<Type> order) where T : class
    {
        services.AddSingleton<T>();
        order.Add(typeof(T));
    }

    private static void BindSelf<T>(ServiceCollection services, List<Type> order, Func<IServiceProvider, T> create) where T : class
    {
        services.AddSingleton(create);
        order.Add(typeof(T));
    }
}
