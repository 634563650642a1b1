namespace Whimsy.Engine.Content;

/// <summary>Names for data assets made in code (tools, tests); assets read from files are named after their file.</summary>
public static class DataAssetNaming
{
    /// <summary>Gives <paramref name="asset"/> the name <paramref name="name"/> and returns it.</summary>
    public static T Named<T>(this T asset, string name) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        asset.Name = name ?? throw new ArgumentNullException(nameof(name));
        return asset;
    }
}
