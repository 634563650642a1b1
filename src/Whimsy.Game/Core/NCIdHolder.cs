namespace Whimsy.Game.Core;

/// <summary>The identity of a node controller; its text is the node's command title.</summary>
public sealed class NCIdHolder : IdHolder
{
}
