using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Something fulfilled or not, whose state lives in the save store under its identifier.</summary>
public abstract class Condition : AssetWithID
{
    /// <summary>Whether the condition is fulfilled.</summary>
    public abstract bool IsComplete { get; }
}
