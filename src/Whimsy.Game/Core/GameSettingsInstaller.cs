using Whimsy.Engine.Content;
using Whimsy.Game.Data;

namespace Whimsy.Game.Core;

/// <summary>The settings records that the services receive through their constructors.</summary>
public sealed class GameSettingsInstaller : DataAsset
{
    /// <summary>The save store's settings, wrapped as the installer keeps them.</summary>
    public sealed class SQLSettings
    {
        /// <summary>Where the save store keeps its tables.</summary>
        public SaveHandler.Settings SQLHandlerSettings = new();
    }

    /// <summary>Where the installer lives in the content folder.</summary>
    public const string DefaultPath = "settings/GameSettingsInstaller.yaml";

    /// <summary>For the save store (first constructor argument).</summary>
    public SQLSettings SQLSetting = new();

    /// <summary>For the save store (second constructor argument).</summary>
    public SaveHandler.SystemSQLTitles SystemSQLTitle = new();

    /// <summary>For the progress service.</summary>
    public PlayerManager.Settings PlayerSettings = new();

    /// <summary>For the content version check.</summary>
    public AssetBundleDownloadHandler.Settings ABManagerSettings = new();

    /// <summary>Every collectable item, for the inventory.</summary>
    public List<ItemInfo> Items = new();
}
