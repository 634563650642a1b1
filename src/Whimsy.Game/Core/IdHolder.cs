using Whimsy.Engine.Content;

namespace Whimsy.Game.Core;

/// <summary>An identifier typed by the level designer; never generated or changed at run time.</summary>
public class IdHolder : DataAsset
{
    /// <summary>The identifier text: a save key, a command title.</summary>
    public string ID = string.Empty;
}
