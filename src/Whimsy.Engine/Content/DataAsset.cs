namespace Whimsy.Engine.Content;

/// <summary>
/// Authored data kept in one YAML file of its own, loaded once and shared by reference by
/// everything that refers to it; compare data assets by identity.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The file name without its extension; for items it is the item key.</summary>
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The file's path inside the content folder, with '/' separators.</summary>
    public string AssetPath { get; internal set; } = string.Empty;

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} {AssetPath}";
}
