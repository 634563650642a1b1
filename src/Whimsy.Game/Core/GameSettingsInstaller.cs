using Whimsy.Engine.Content;

namespace Whimsy.Game.Core;

/// <summary>The settings records that the services receive through their constructors.</summary>
public sealed class GameSettingsInstaller : DataAsset
{
    /// <summary>Where the installer lives in the content folder.</summary>
    public const string DefaultPath = "settings/GameSettingsInstaller.yaml";

    /// <summary>Every collectable item, for the inventory.</summary>
    public List<ItemInfo> Items = new();
}
