namespace Whimsy.Engine.Scene;

/// <summary>Sets a component's injected fields. Runs on every component before any of its callbacks.</summary>
public interface IComponentInjector
{
    /// <summary>Fills in the services that <paramref name="component"/> asks for.</summary>
    void Inject(Component component);
}
