using RL = Raylib_cs.Raylib;
using Raylib_cs;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Raylib;

/// <summary>Textures loaded once per resource path from the content folder.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly string _contentRoot;
    private readonly EngineLog _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(string contentRoot, EngineLog log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>The texture at <paramref name="path"/>, or null (logged once) when it cannot be loaded.</summary>
    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        var full = Path.Combine(_contentRoot, path);
        Texture2D? texture = null;
        if (File.Exists(full))
        {
            var t = RL.LoadTexture(full);
            if (t.Id != 0)
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }
        if (texture is null) _log.LogError($"Sprite {path} could not be loaded from {full}");
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) RL.UnloadTexture(texture);
        _textures.Clear();
    }
}
