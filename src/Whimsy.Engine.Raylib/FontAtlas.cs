using RL = Raylib_cs.Raylib;
using Raylib_cs;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// The game font as a glyph atlas of the code points seen so far (ASCII to start with). New text
/// adds its code points; the atlas is rebuilt before the frame is drawn, never in the middle.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    private readonly string _path;
    private readonly EngineLog _log;
    private readonly HashSet<int> _codepoints = new();
    private bool _dirty = true;
    private bool _loaded;

    public FontAtlas(string path, EngineLog log)
    {
        _path = path;
        _log = log;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        if (!File.Exists(path)) _log.LogError($"Font not found at {path}; text falls back to raylib's built-in font");
    }

    public Font Font { get; private set; }

    /// <summary>Adds the code points of <paramref name="text"/>; returns true when some were new.</summary>
    public bool Add(string text)
    {
        var added = false;
        for (var i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else cp = text[i];
            if (cp >= 32 && _codepoints.Add(cp)) added = true;
        }
        _dirty |= added;
        return added;
    }

    /// <summary>Rebuilds the atlas if code points were added since the last build.</summary>
    public void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_loaded) RL.UnloadFont(Font);
        if (File.Exists(_path))
        {
            var points = _codepoints.ToArray();
            Font = RL.LoadFontEx(_path, BaseSize, points, points.Length);
            RL.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            Font = RL.GetFontDefault();
        }
        _loaded = File.Exists(_path);
    }

    public void Dispose()
    {
        if (_loaded) RL.UnloadFont(Font);
        _loaded = false;
    }
}
