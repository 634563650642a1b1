using System.Collections.Concurrent;
using Raylib_cs;
using Whimsy.Engine.Drawing;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// GPU textures of sprites. Bitmaps are uploaded once; vector art is rasterised for the size it
/// is drawn at, in steps of a quarter octave, so it stays sharp. Each size keeps its own texture:
/// one picture shown at two sizes in one frame (a bag slot and the pick-up card) draws both from
/// textures that stay valid until the frame is shown.
/// </summary>
/// <remarks>
/// Textures belong to the art group on screen when they are drawn (a level, say): <see cref="Release"/>
/// lets go of a group's textures, and of the decoded pictures behind them, once it has left the
/// screen. A texture drawn while no group is on screen, or of a sprite the shared-art test accepts,
/// is shared and kept until the cache is disposed.
/// </remarks>
internal sealed unsafe class TextureCache : IDisposable
{
    private const float StepsPerOctave = 4f;

    private readonly SpriteLibrary _sprites;
    private readonly Func<Sprite, bool> _isShared;
    private readonly Dictionary<(Sprite Sprite, int Step), Entry> _textures = new();
    private readonly List<(Sprite Sprite, int Step)> _leaving = new();
    // Pictures rasterised ahead on a worker (a level's art behind its loading panel), waiting to be uploaded.
    private readonly ConcurrentDictionary<(Sprite Sprite, int Step), SpriteImage> _ready = new();

    public TextureCache(SpriteLibrary sprites, Func<Sprite, bool>? isShared = null)
    {
        _sprites = sprites;
        _isShared = isShared ?? (_ => false);
        sprites.Ahead = Prepare;
    }

    /// <summary>The art group on screen now (null: the shared screens); textures drawn from now on belong to it.</summary>
    public object? Group { get; set; }

    /// <summary>Textures held.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _textures.Values)
                if (e.Texture is not null) n++;
            return n;
        }
    }

    /// <summary>Bytes of the textures held (four a pixel).</summary>
    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var e in _textures.Values)
                if (e.Texture is { } t) n += 4L * t.Width * t.Height;
            return n;
        }
    }

    /// <summary>The texture for drawing <paramref name="sprite"/> <paramref name="pixelWidth"/> pixels wide, or null when it has no picture.</summary>
    public Texture2D? Get(Sprite sprite, float pixelWidth)
    {
        var vector = SpriteLibrary.IsVector(sprite);
        var step = vector ? StepOf(pixelWidth) : 0;
        if (_textures.TryGetValue((sprite, step), out var cached))
        {
            // Drawn on a shared screen it is shared from now on; drawn in another group it moves there.
            if (Group is null) cached.Shared = true;
            else if (!cached.Shared) cached.Group = Group;
            return cached.Texture;
        }
        var texture = _ready.TryRemove((sprite, step), out var ready) ? Upload(ready) : Rasterise(sprite, vector, WidthOf(step));
        _textures[(sprite, step)] = new Entry(texture, Group, Group is null || _isShared(sprite));
        return texture;
    }

    /// <summary>
    /// Unloads the textures that belong to <paramref name="group"/> alone and lets the sprite library
    /// forget the pictures no texture is left of; returns how many textures went.
    /// </summary>
    public int Release(object group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _leaving.Clear();
        foreach (var (key, entry) in _textures)
            if (!entry.Shared && Equals(entry.Group, group)) _leaving.Add(key);
        var unloaded = 0;
        foreach (var key in _leaving)
        {
            _textures.Remove(key, out var entry);
            if (entry!.Texture is { } t)
            {
                RL.UnloadTexture(t);
                unloaded++;
            }
        }
        foreach (var (sprite, _) in _leaving)
            if (!Holds(sprite)) _sprites.Forget(sprite);
        _leaving.Clear();
        return unloaded;
    }

    /// <summary>
    /// On a worker: rasterises vector art for drawing at the pixel widths given, as <see cref="Get"/>
    /// would, to be uploaded when it is first drawn; pictures made ready before and not drawn (a level
    /// left behind its loading panel) go.
    /// </summary>
    private void Prepare(IReadOnlyList<(Sprite Sprite, float PixelWidth)> art)
    {
        var wanted = new HashSet<(Sprite, int)>();
        foreach (var (sprite, width) in art) wanted.Add((sprite, StepOf(width)));
        foreach (var key in _ready.Keys)
            if (!wanted.Contains(key)) _ready.TryRemove(key, out _);
        foreach (var key in wanted)
        {
            if (_ready.ContainsKey(key) || !SpriteLibrary.IsVector(key.Item1)) continue;
            if (_sprites.PixelsAtWidth(key.Item1, WidthOf(key.Item2)) is { } pixels) _ready.TryAdd(key, pixels);
        }
    }

    private static int StepOf(float pixelWidth) => (int)MathF.Ceiling(MathF.Log2(Math.Max(pixelWidth, 1f)) * StepsPerOctave);

    private static float WidthOf(int step) => MathF.Pow(2f, step / StepsPerOctave);

    public void Dispose()
    {
        if (_sprites.Ahead == Prepare) _sprites.Ahead = null;
        _ready.Clear();
        foreach (var entry in _textures.Values)
            if (entry.Texture is { } t) RL.UnloadTexture(t);
        _textures.Clear();
    }

    private bool Holds(Sprite sprite)
    {
        foreach (var key in _textures.Keys)
            if (ReferenceEquals(key.Sprite, sprite)) return true;
        return false;
    }

    private Texture2D? Rasterise(Sprite sprite, bool vector, float pixelWidth)
    {
        var pixels = vector ? _sprites.PixelsAtWidth(sprite, pixelWidth) : _sprites.Pixels(sprite);
        return pixels is null ? null : Upload(pixels);
    }

    private static Texture2D Upload(SpriteImage pixels)
    {
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            // Repeating textures bleed the opposite edge's row into a filtered edge: a stray line along a picture's side.
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private sealed class Entry(Texture2D? texture, object? group, bool shared)
    {
        public Texture2D? Texture { get; } = texture;

        public object? Group { get; set; } = group;

        public bool Shared { get; set; } = shared;
    }
}
