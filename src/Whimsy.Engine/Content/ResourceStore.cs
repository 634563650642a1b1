using System.Collections.Concurrent;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Content;

/// <summary>
/// Pictures and text tables by resource path ("Items/钥匙", "Endings/小图/3", "多语言图片/English/logo")
/// under the content folder's resources/. The extension is optional. A missing resource gives
/// null and is logged once.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] PictureExtensions = [".svg", ".png"];
    private static readonly string[] TextExtensions = [".json", ".txt"];
    private readonly string _root;
    private readonly SpriteLibrary _sprites;
    private readonly EngineLog _log;
    private readonly ConcurrentDictionary<string, bool> _missing = new(StringComparer.Ordinal);

    /// <summary>Resources under <paramref name="contentRoot"/>/resources.</summary>
    public ResourceStore(string contentRoot, SpriteLibrary sprites, EngineLog log)
    {
        _root = Path.Combine(Path.GetFullPath(contentRoot), "resources");
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The picture at <paramref name="resourcePath"/>, or null.</summary>
    public Sprite? LoadSprite(string resourcePath)
        => Find(resourcePath, PictureExtensions) is { } relative ? _sprites.Get("resources/" + relative) : null;

    /// <summary>The text at <paramref name="resourcePath"/>, or null.</summary>
    public string? LoadText(string resourcePath)
        => Find(resourcePath, TextExtensions) is { } relative ? File.ReadAllText(Path.Combine(_root, relative)) : null;

    /// <summary>Whether something is at <paramref name="resourcePath"/>, without logging.</summary>
    public bool Exists(string resourcePath) => Locate(resourcePath, PictureExtensions.Concat(TextExtensions)) is not null;

    private string? Find(string resourcePath, IEnumerable<string> extensions)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var found = Locate(resourcePath, extensions);
        if (found is null && _missing.TryAdd(resourcePath, true)) _log.LogWarning($"Resource {resourcePath} not found under {_root}");
        return found;
    }

    private string? Locate(string resourcePath, IEnumerable<string> extensions)
    {
        var clean = resourcePath.Replace('\\', '/').TrimStart('/');
        foreach (var candidate in extensions.Prepend("").Select(ext => clean + ext))
        {
            var full = Path.GetFullPath(Path.Combine(_root, candidate));
            if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return candidate;
        }
        return null;
    }
}
