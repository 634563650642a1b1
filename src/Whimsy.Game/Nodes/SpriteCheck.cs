using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;

namespace Whimsy.Game.Nodes;

/// <summary>Complete when the picture shown by <see cref="image"/> (else <see cref="spriteRenderer"/>) is <see cref="CorrectSprite"/> itself.</summary>
[Node(NodeAttribute.NodeType.Check, "04-密码相关/图片检测")]
public sealed class SpriteCheck : Component, INodeCompletionCheck
{
    /// <summary>The interface image read, if set.</summary>
    public Image? image;

    /// <summary>The world sprite read otherwise.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The right picture.</summary>
    public Sprite? CorrectSprite;

    /// <inheritdoc />
    public bool Check() => ReferenceEquals(image is not null ? image.Sprite : spriteRenderer?.Sprite, CorrectSprite);
}
