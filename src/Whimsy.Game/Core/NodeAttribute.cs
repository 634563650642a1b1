namespace Whimsy.Game.Core;

/// <summary>Files a node component (check, action or set-up) under a menu path of the level editor.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class NodeAttribute : Attribute
{
    /// <summary>The kinds of node component.</summary>
    public enum NodeType
    {
        /// <summary>Fires its node on some event.</summary>
        Setup = 0,

        /// <summary>Decides whether its node completes.</summary>
        Check = 1,

        /// <summary>Does something when its node runs.</summary>
        Action = 2,
    }

    /// <summary>Files the class as a <paramref name="nodeType"/> under <paramref name="NodeName"/> ("/"-separated, two-digit group prefixes).</summary>
    public NodeAttribute(NodeType nodeType, string NodeName)
    {
        this.nodeType = nodeType;
        this.NodeName = NodeName ?? throw new ArgumentNullException(nameof(NodeName));
    }

    /// <summary>The kind of node component.</summary>
    public NodeType nodeType { get; }

    /// <summary>The editor menu path.</summary>
    public string NodeName { get; }
}
