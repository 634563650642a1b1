using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>
/// Complete when every required object was clicked and no forbidden one; without
/// <see cref="NeedIncludeAll"/> also while only allowed objects have been clicked so far.
/// Order and repetitions do not matter.
/// </summary>
[Node(NodeAttribute.NodeType.Check, "04-密码相关/点击顺序/物体点击顺序包含检测")]
public sealed class IncludeExcludeClickOrderCheck : Component, INodeCompletionCheck
{
    /// <summary>The click-order check whose history is read.</summary>
    public ClickOrderCheck? clickOrderCheck;

    /// <summary>Objects that must be clicked.</summary>
    public List<SceneObject> IncludeGos = new();

    /// <summary>Objects that must not be clicked.</summary>
    public List<SceneObject> ExcludeGos = new();

    /// <summary>Only the "all required, none forbidden" test applies.</summary>
    public bool NeedIncludeAll;

    /// <inheritdoc />
    public bool Check()
    {
        var order = clickOrderCheck ?? throw new InvalidOperationException($"{SceneObject.Path}: IncludeExcludeClickOrderCheck needs its clickOrderCheck.");
        var history = order.CurrentOrder;
        var include = IncludeGos.Select(g => g.Name).ToHashSet(StringComparer.Ordinal);
        var exclude = ExcludeGos.Select(g => g.Name).ToHashSet(StringComparer.Ordinal);
        if (!NeedIncludeAll && history.All(n => include.Contains(n) && !exclude.Contains(n))) return true;
        if (exclude.Any(history.Contains)) return false;
        return include.All(history.Contains);
    }
}
