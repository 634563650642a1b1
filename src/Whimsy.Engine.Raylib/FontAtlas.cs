using Raylib_cs;
using Whimsy.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// The game font as a glyph atlas of the code points seen so far (ASCII to start with). New text
/// adds its code points; the atlas is rebuilt before the frame is drawn, never in the middle.
/// </summary>
/// <remarks>
/// Each glyph is rasterised once, when its code point is first seen: a rebuild rasterises only the
/// new ones and packs them with the glyphs kept from before, in the order they came, into the atlas
/// raylib's own font loading makes of the same code points (the same packing, the same pixels).
/// </remarks>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public const int BaseSize = 64;

    // The space raylib's font loading leaves around each glyph in the atlas.
    private const int Padding = 4;

    private readonly EngineLog _log;
    private readonly byte[]? _file;
    private readonly HashSet<int> _codepoints = new();
    private readonly List<int> _order = new();
    private int _rasterised;
    private bool _dirty = true;
    private bool _loaded;

    public FontAtlas(string path, EngineLog log)
    {
        _log = log;
        for (var c = 32; c < 127; c++) Remember(c);
        if (File.Exists(path)) _file = File.ReadAllBytes(path);
        else _log.LogError($"Font not found at {path}; text falls back to raylib's built-in font");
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
            if (cp >= 32 && Remember(cp)) added = true;
        }
        _dirty |= added;
        return added;
    }

    /// <summary>Rebuilds the atlas if code points were added since the last build.</summary>
    public void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_file is null)
        {
            Font = RL.GetFontDefault();
            return;
        }
        var glyphs = Glyphs();
        if (glyphs is null)
        {
            _log.LogError("The font's glyphs could not be read; text falls back to raylib's built-in font");
            Dispose();
            Font = RL.GetFontDefault();
            return;
        }
        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, _rasterised, BaseSize, Padding, 0);
        var texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (_loaded)
        {
            // The glyphs' pictures live on in the new font; only the old atlas and tables go.
            var old = Font;
            RL.UnloadTexture(old.Texture);
            RL.MemFree(old.Recs);
            if (old.Glyphs != glyphs) RL.MemFree(old.Glyphs);
        }
        Font = new Font { BaseSize = BaseSize, GlyphCount = _rasterised, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) RL.UnloadFont(Font);
        _loaded = false;
        _rasterised = 0;
    }

    private bool Remember(int codepoint)
    {
        if (!_codepoints.Add(codepoint)) return false;
        _order.Add(codepoint);
        return true;
    }

    // The glyph table of every code point so far: the kept glyphs, then the new ones rasterised now.
    private GlyphInfo* Glyphs()
    {
        var kept = _loaded ? _rasterised : 0;
        var fresh = _order.Count - kept;
        if (fresh == 0) return Font.Glyphs;
        var points = _order.GetRange(kept, fresh).ToArray();
        GlyphInfo* added;
        fixed (byte* data = _file)
        fixed (int* codes = points)
            added = RL.LoadFontData(data, _file!.Length, BaseSize, codes, fresh, FontType.Default);
        if (added is null) return null;
        if (kept == 0)
        {
            _rasterised = fresh;
            return added;
        }
        var all = (GlyphInfo*)RL.MemAlloc((uint)(sizeof(GlyphInfo) * _order.Count));
        Buffer.MemoryCopy(Font.Glyphs, all, sizeof(GlyphInfo) * kept, sizeof(GlyphInfo) * kept);
        Buffer.MemoryCopy(added, all + kept, sizeof(GlyphInfo) * fresh, sizeof(GlyphInfo) * fresh);
        RL.MemFree(added);
        _rasterised = _order.Count;
        return all;
    }
}
