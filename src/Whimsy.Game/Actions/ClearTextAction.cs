using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Empties the fields of a code-entry puzzle.</summary>
[Node(NodeAttribute.NodeType.Action, "07-密码相关/清空文字")]
public sealed class ClearTextAction : NodeCompleteAction
{
    /// <summary>UI texts to empty.</summary>
    public List<Text?> text = new();

    /// <summary>Mesh texts to empty.</summary>
    public List<MeshText?> meshText = new();

    /// <inheritdoc />
    protected override void OnComplete()
    {
        foreach (var t in text)
            if (t is not null) t.Content = string.Empty;
        foreach (var t in meshText)
            if (t is not null) t.Content = string.Empty;
        FinishActing = true;
    }
}
