using Whimsy.Engine.Scene;

namespace Whimsy.Game.MiniGames;

/// <summary>Level 28's one rule: once the character has walked far enough right, the book can be taken.</summary>
public sealed class LevelManager_28 : Component
{
    /// <summary>Local x from which the book can be taken.</summary>
    public const float ReachX = 107f;

    /// <summary>The walking character.</summary>
    public SceneObject? Character;

    /// <summary>The control that takes the book.</summary>
    public SceneObject? TakeBookCtrl;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Character is { } character && character.LocalPosition.X >= ReachX) TakeBookCtrl?.SetActive(true);
    }
}
