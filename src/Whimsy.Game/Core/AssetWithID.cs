using Whimsy.Engine.Content;

namespace Whimsy.Game.Core;

/// <summary>Base of data assets whose state is saved under their own identifier.</summary>
public abstract class AssetWithID : DataAsset
{
    /// <summary>The key of the asset's saved state.</summary>
    public SQLIdHolder? ID;
}
