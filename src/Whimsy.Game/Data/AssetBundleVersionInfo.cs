namespace Whimsy.Game.Data;

/// <summary>The content version file: the newer package versions the server announces.</summary>
public sealed class AssetBundleVersionInfo
{
    /// <summary>One announced package version.</summary>
    public sealed class AssetBundleVersions
    {
        /// <summary>The package's name.</summary>
        public string AssetBundleName = string.Empty;

        /// <summary>The announced version.</summary>
        public int AssetBundleVersion;

        /// <summary>Where to download it.</summary>
        public string DownloadUrl = string.Empty;

        /// <summary>Its size, shown to the player as written.</summary>
        public string FileSize = string.Empty;

        /// <summary>The SHA-256 of the package file (hex); a download that does not match is refused.</summary>
        public string Sha256 = string.Empty;
    }

    /// <summary>Read from the file; not used.</summary>
    public int MinAppVersion;

    /// <summary>The announced versions, in the server's order.</summary>
    public List<AssetBundleVersions> VersionList = new();
}
