namespace Whimsy.Engine.Scene;

/// <summary>Sets a component's injected fields. Runs on every component before any of its callbacks.</summary>
public interface IComponentInjector
{
    /// <summary>Fills in the services that <paramref name="component"/> asks for.</summary>
    void Inject(Component component);

    /// <summary>
    /// Called before a new subtree's components are injected one after another, and disposed after
    /// the last: between the two the scene's objects neither come nor go, so what an injector looks
    /// up in the scene may be kept until then. The default keeps nothing.
    /// </summary>
    IDisposable? BeginSubtree() => null;
}
