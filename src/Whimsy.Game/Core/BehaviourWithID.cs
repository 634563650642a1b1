using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>Base of components whose state is saved under their own identifier.</summary>
public abstract class BehaviourWithID : Component
{
    /// <summary>The key of the component's saved state.</summary>
    public SQLIdHolder? ID;
}
