using Whimsy.Engine.Scene;

namespace Whimsy.Game.Screens;

/// <summary>Keeps its object (a root) alive across scene changes.</summary>
public sealed class PersistAcrossScenes : Component
{
    /// <inheritdoc />
    protected override void Awake()
    {
        var root = SceneObject;
        while (root.Parent is not null) root = root.Parent;
        Engine.Scenes.KeepAcrossScenes(root);
    }
}
