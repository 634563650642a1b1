using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Core;

/// <summary>A declared base for scene records; nothing derives from it or reads it yet.</summary>
public abstract class SceneInfoBase : DataAsset
{
    /// <summary>The scene object the record stands for.</summary>
    public SceneObject? SceneGo;
}
