using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Complete when the text shown by <see cref="text"/> (else <see cref="meshText"/>) is exactly <see cref="CorrectText"/>.</summary>
[Node(NodeAttribute.NodeType.Check, "04-密码相关/文字检测")]
public sealed class TextCheck : Component, INodeCompletionCheck
{
    /// <summary>The interface text read, if set.</summary>
    public Text? text;

    /// <summary>The world text read otherwise.</summary>
    public MeshText? meshText;

    /// <summary>The right text.</summary>
    public string CorrectText = string.Empty;

    /// <inheritdoc />
    public bool Check() => string.Equals(text is not null ? text.Content : meshText?.Content ?? string.Empty, CorrectText, StringComparison.Ordinal);
}
