using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>
/// Complete when the history of clicked objects' names equals the names of <see cref="CorrectOrder"/>.
/// Objects are compared by name (give the objects of one puzzle distinct names). With a
/// <see cref="MaxCount"/> the history is a window over the last clicks. One per object.
/// </summary>
[Node(NodeAttribute.NodeType.Check, "04-密码相关/点击顺序/物体点击顺序检测")]
public sealed class ClickOrderCheck : Component, INodeCompletionCheck
{
    /// <summary>The objects in the right order (judged by name; do not give two the same name).</summary>
    public List<SceneObject> CorrectOrder = new();

    /// <summary>Longest history kept; 0 keeps every click.</summary>
    public int MaxCount;

    /// <summary>Names clicked, oldest first; not saved.</summary>
    public List<string> currentOrder = new();

    /// <summary>A copy of the history.</summary>
    public List<string> CurrentOrder => [.. currentOrder];

    /// <summary>The names of <see cref="CorrectOrder"/>.</summary>
    public List<string> CorrectNames => CorrectOrder.Select(g => g.Name).ToList();

    /// <summary>Records a click on <paramref name="go"/>.</summary>
    public void AddClick(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        currentOrder.Add(go.Name);
        if (MaxCount != 0 && currentOrder.Count > MaxCount) currentOrder.RemoveAt(0);
    }

    /// <summary>Forgets the history.</summary>
    public void Clear() => currentOrder.Clear();

    /// <inheritdoc />
    public bool Check() => currentOrder.SequenceEqual(CorrectNames, StringComparer.Ordinal);
}
