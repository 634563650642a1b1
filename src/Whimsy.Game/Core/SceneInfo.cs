using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>One level or sub-scene; a level's name is its level number.</summary>
public sealed class SceneInfo : IdHolder
{
    /// <summary>The object template of the level or sub-scene.</summary>
    public ObjectTemplate? Template;

    /// <summary>Whether the level is open from the start.</summary>
    public bool isUnlock;
}
