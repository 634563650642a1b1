using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>A key of a code-entry puzzle: adds its character to the code's display, up to a length.</summary>
[Node(NodeAttribute.NodeType.Action, "07-密码相关/输入文字")]
public sealed class AppendTextAction : NodeCompleteAction
{
    /// <summary>The display that collects the code.</summary>
    public Text? text;

    /// <summary>What this key adds.</summary>
    public string character = string.Empty;

    /// <summary>Longest code the display holds; further keys add nothing (0: no limit).</summary>
    public int maxLength;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        if (text is not null && (maxLength <= 0 || text.Content.Length + character.Length <= maxLength))
            text.Content += character;
        FinishActing = true;
    }
}
