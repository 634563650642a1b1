using Microsoft.Extensions.DependencyInjection;

namespace Whimsy.Game.Core;

/// <summary>The two ways a game service is registered.</summary>
internal static class GameServiceRegistration
{
    /// <summary>By its class and by each interface it implements (the only one is the initialisable contract).</summary>
    public static IServiceCollection AddInterfacesAndSelf<T>(this IServiceCollection services) where T : class
    {
        services.AddSingleton<T>();
        if (typeof(IInitializable).IsAssignableFrom(typeof(T)))
            services.AddSingleton(typeof(IInitializable), sp => sp.GetRequiredService<T>());
        return services;
    }

    /// <summary>By its class only, so the registry never calls its initialise operation.</summary>
    public static IServiceCollection AddSelf<T>(this IServiceCollection services) where T : class => services.AddSingleton<T>();
}
