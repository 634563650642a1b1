namespace Whimsy.Game.Nodes;

/// <summary>A component that connects its node to events elsewhere when the node is created.</summary>
public interface INodeSetup
{
    /// <summary>Connects <paramref name="nc"/>.</summary>
    void Setup(NodeController nc);
}
