namespace Whimsy.Game.Nodes;

/// <summary>A component that tells its node whether it is complete.</summary>
public interface INodeCompletionCheck
{
    /// <summary>Whether this check passes now.</summary>
    bool Check();
}
