using System.Numerics;
using Raylib_cs;
using Whimsy.Engine.Drawing;
using EColor = Whimsy.Engine.Drawing.Color;
using ERect = Whimsy.Engine.Scene.Rect;
using Material = Whimsy.Engine.Drawing.Material;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>
/// Draws canvas-space commands into an off-screen frame through the camera; blur commands
/// blur what the frame holds so far. The frame is shown at the end.
/// </summary>
internal sealed unsafe class RaylibDrawSink : IDisposable
{
    private static readonly Raylib_cs.Color Placeholder = new(255, 0, 200, 255);
    private readonly CanvasCamera _camera;
    private readonly FontAtlas _font;
    private readonly TextureCache _textures;
    private readonly Shaders _shaders;
    private readonly Stack<Rectangle> _clips = new();
    private RenderTexture2D _frame;
    private RenderTexture2D _blurA;
    private RenderTexture2D _blurB;
    private Sink? _sink;
    private IGlyphLog? _log;
    private readonly List<DrawnView> _views = new();
    private int _command;
    // While a part of the kept frame is redrawn: that part, in whole pixels of the frame.
    private (int X, int Y, int Width, int Height)? _part;

    // Lines are the engine's layouts, the ones best fit and the content checks measured.
    private readonly TextLayoutCache _layouts;

    public RaylibDrawSink(CanvasCamera camera, FontAtlas font, TextureCache textures, Shaders shaders, TextLayoutCache layouts)
    {
        _layouts = layouts;
        _camera = camera;
        _font = font;
        _textures = textures;
        _shaders = shaders;
    }

    /// <summary>Hears each frame's shapes, texts and glyphs as they are drawn (a check of the screen); null draws without telling anyone.</summary>
    public IGlyphLog? Log
    {
        get => _log;
        set => _log = value;
    }

    /// <summary>The frame being drawn; read it back for screenshots.</summary>
    public RenderTexture2D Frame => _frame;

    /// <summary>Draws <paramref name="list"/> into the off-screen frame.</summary>
    public void Render(DrawList list, Raylib_cs.Color background)
    {
        EnsureTarget(ref _frame, _camera.ScreenWidth, _camera.ScreenHeight);
        RL.BeginTextureMode(_frame);
        RL.ClearBackground(background);
        _clips.Clear();
        if (_log is { } log)
        {
            _views.Clear();
            foreach (var (start, end, rect) in list.Views) _views.Add(new DrawnView(start, end, ToScreen(rect)));
            log.BeginFrame(_frame.Texture.Width, _frame.Texture.Height, _views);
            _command = 0;
        }
        list.ReplayInto(_sink ??= new Sink(this));
        RL.EndScissorMode();
        RL.EndTextureMode();
    }

    /// <summary>
    /// What a command covers in the frame, in pixels (x right, y down; width and height never negative):
    /// a shape its rectangle, a text the lines it sets with room for the letters' ink; null for clips and blurs.
    /// </summary>
    public Func<DrawCommand, ERect?> Bounds => _bounds ??= ScreenBounds;

    private Func<DrawCommand, ERect?>? _bounds;

    private ERect? ScreenBounds(DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.Rect or DrawCommandKind.Sprite:
                var r = ToScreen(c.Rect);
                return new ERect(MathF.Min(r.X, r.X + r.Width), MathF.Min(r.Y, r.Y + r.Height), MathF.Abs(r.Width), MathF.Abs(r.Height));
            case DrawCommandKind.Text:
                return TextBounds(c.Text!, c.Rect, c.FontSize, c.Alignment, c.Wrap);
            default:
                return null;
        }
    }

    // Where a text's first line starts in its box: the drawing and the parts a redraw must cover both place lines so.
    private static float TextTop(Rectangle box, float total, TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => box.Y,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box.Y + box.Height - total,
        _ => box.Y + (box.Height - total) / 2f,
    };

    // Where a line starts, how wide the font sets it, and whether its curly quotes are set narrow.
    private static (float X, float Width, bool Quotes) PlaceLine(Font font, LaidOutText layout, string line, float pixelSize, Rectangle box, TextAlignment alignment)
    {
        var quotes = layout.QuotesNarrow && line.AsSpan().IndexOfAny(CurlyQuotes) >= 0;
        var width = quotes ? LineWidth(font, line, pixelSize) : RL.MeasureTextEx(font, line, pixelSize, 0f).X;
        var x = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => box.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2f,
        };
        return (x, width, quotes);
    }

    // The lines of a text where DrawText sets them, each widened by a letter's height every way: a
    // glyph's ink stays well inside that of its pen position and advance.
    private ERect TextBounds(string text, ERect rect, float fontSize, TextAlignment alignment, bool wrap)
    {
        var font = _font.Font;
        var pixelSize = fontSize * _camera.Scale;
        var box = ToScreen(rect);
        var layout = _layouts.Get(text, rect.Width, fontSize, wrap);
        var lines = layout.Lines;
        var lineHeight = pixelSize * UI.Text.LineSpacing;
        var total = lines.Length * lineHeight - (lineHeight - pixelSize);
        var y = TextTop(box, total, alignment);
        float x0 = box.X, x1 = box.X + box.Width;
        foreach (var laid in lines)
        {
            var line = laid.Text;
            var (x, width, quotes) = PlaceLine(font, layout, line, pixelSize, box, alignment);
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x + width);
        }
        var top = MathF.Min(box.Y, y);
        var bottom = MathF.Max(box.Y + box.Height, y + lines.Length * lineHeight);
        return new ERect(x0 - pixelSize, top - pixelSize, x1 - x0 + 2 * pixelSize, bottom - top + 2 * pixelSize);
    }

    /// <summary>
    /// Redraws only the parts of the kept frame inside <paramref name="areas"/> (frame pixels, as <see cref="Bounds"/>
    /// gives them), the last frame drawn being <paramref name="list"/> outside them: for each part, everything
    /// that meets it is drawn again in order, clipped to it, so the part holds what drawing the whole frame
    /// would put there. False, having drawn nothing, when the frame must be drawn whole: there is no kept
    /// frame of this size, a log hears every command, or a blur would read or cover a part.
    /// </summary>
    public bool RenderPart(DrawList list, Raylib_cs.Color background, IReadOnlyList<ERect> areas)
    {
        var (width, height) = (_camera.ScreenWidth, _camera.ScreenHeight);
        if (_log is not null || _frame.Id == 0 || _frame.Texture.Width != width || _frame.Texture.Height != height) return false;
        _parts.Clear();
        foreach (var area in areas)
        {
            // Whole pixels around the area, with a margin for lines drawn thick about a rectangle's edges (a missing sprite's cross).
            var x0 = Math.Max(0, (int)MathF.Floor(area.XMin) - PartMargin);
            var y0 = Math.Max(0, (int)MathF.Floor(area.YMin) - PartMargin);
            var x1 = Math.Min(width, (int)MathF.Ceiling(area.XMax) + PartMargin);
            var y1 = Math.Min(height, (int)MathF.Ceiling(area.YMax) + PartMargin);
            if (x1 > x0 && y1 > y0) _parts.Add((x0, y0, x1 - x0, y1 - y0));
        }
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].Kind != DrawCommandKind.Blur) continue;
            // A blur reads the frame around each pixel it covers: one that meets a part, or reads it, is redrawn whole.
            var reach = BlurReach(commands[i].BlurSettings);
            var blurred = ToScreen(commands[i].Rect);
            var read = new Rectangle(blurred.X - reach, blurred.Y - reach, blurred.Width + 2 * reach, blurred.Height + 2 * reach);
            foreach (var p in _parts)
                if (Meets(read, new Rectangle(p.X, p.Y, p.Width, p.Height))) return false;
        }
        try
        {
            foreach (var p in _parts)
            {
                _part = p;
                RL.BeginTextureMode(_frame);
                _clips.Clear();
                ApplyClip();
                RL.ClearBackground(background);
                list.ReplayInto(_sink ??= new Sink(this));
                RL.EndScissorMode();
                RL.EndTextureMode();
            }
        }
        finally
        {
            _part = null;
        }
        return true;
    }

    private readonly List<(int X, int Y, int Width, int Height)> _parts = new();

    private const int PartMargin = 3;

    // How far from a pixel a blur reads the frame, in pixels: the four taps of the shrink, each round's
    // seven taps one way and the other, and the bilinear reads of each pass, with a texel to spare.
    private static float BlurReach(BlurSettings settings)
    {
        var down = Math.Clamp(settings.DownSample, 0, 6);
        var texel = (float)(1 << down);
        var spread = settings.Spread / texel;
        var reach = settings.Spread * 0.5f + texel + 2f;
        for (var i = 0; i < Math.Max(0, settings.Iterations); i++) reach += 2f * (3f * MathF.Max(spread + i, 1f) + 1f) * texel;
        return reach + 3f * texel;
    }

    private static bool Meets(Rectangle a, Rectangle b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // While a part is redrawn, a shape wholly outside it is passed by (texts are always drawn: their letters may leave their box).
    private bool OutsidePart(ERect rect)
    {
        if (_part is not { } p) return false;
        var r = ToScreen(rect);
        var x = MathF.Min(r.X, r.X + r.Width);
        var y = MathF.Min(r.Y, r.Y + r.Height);
        return !Meets(new Rectangle(x - PartMargin, y - PartMargin, MathF.Abs(r.Width) + 2 * PartMargin, MathF.Abs(r.Height) + 2 * PartMargin), new Rectangle(p.X, p.Y, p.Width, p.Height));
    }

    /// <summary>Shows the frame in the window.</summary>
    public void Present()
    {
        // OpenGL keeps a render texture bottom row first; the negative source height turns it
        // upright.
        var source = new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height);
        RL.DrawTexturePro(_frame.Texture, source, new Rectangle(0, 0, _frame.Texture.Width, _frame.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        // Id 0 marks a target that was not created, such as the blur pair when no blur was drawn.
        foreach (var t in new[] { _frame, _blurA, _blurB })
            if (t.Id != 0) RL.UnloadRenderTexture(t);
    }

    private void FillRect(ERect rect, EColor color, Material? material, float cornerRadius)
    {
        var gray = material is { IsGray: true };
        if (gray) RL.BeginShaderMode(_shaders.Gray);
        var target = ToScreen(rect);
        var shortSide = Math.Min(target.Width, target.Height);
        if (cornerRadius > 0f && shortSide > 0f)
            RL.DrawRectangleRounded(target, Math.Min(1f, 2f * cornerRadius * _camera.Scale / shortSide), 12, ToRaylib(color));
        else RL.DrawRectangleRec(target, ToRaylib(color));
        if (gray) RL.EndShaderMode();
        _log?.Shape(_command, target, Clip, color, null);
    }

    private void DrawSprite(Sprite sprite, ERect rect, EColor tint, Material? material)
    {
        var target = ToScreen(rect);
        _log?.Shape(_command, target, Clip, tint, sprite);
        if (_textures.Get(sprite, target.Width) is not { } texture)
        {
            DrawPlaceholder(target, tint.A);
            return;
        }
        var gray = material is { IsGray: true };
        if (gray) RL.BeginShaderMode(_shaders.Gray);
        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0f, ToRaylib(tint));
        if (gray) RL.EndShaderMode();
    }

    private static void DrawPlaceholder(Rectangle r, byte alpha)
    {
        var colour = Placeholder with { A = alpha };
        RL.DrawRectangleLinesEx(r, 3f, colour);
        RL.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), 3f, colour);
        RL.DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), 3f, colour);
    }

    private void DrawText(string text, ERect rect, float fontSize, EColor color, TextAlignment alignment, bool wrap)
    {
        var font = _font.Font;
        var pixelSize = fontSize * _camera.Scale;
        var box = ToScreen(rect);
        var layout = _layouts.Get(text, rect.Width, fontSize, wrap);
        var lines = layout.Lines;
        var lineHeight = pixelSize * UI.Text.LineSpacing;
        var total = lines.Length * lineHeight - (lineHeight - pixelSize);
        var y = TextTop(box, total, alignment);
        var tint = ToRaylib(color);
        _log?.Text(_command, text, box, Clip, color, pixelSize);
        foreach (var laid in lines)
        {
            var line = laid.Text;
            var (x, width, quotes) = PlaceLine(font, layout, line, pixelSize, box, alignment);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (quotes) DrawWithNarrowQuotes(font, line, at, pixelSize, tint, _log);
            else DrawRun(font, line, at, pixelSize, tint, _log);
            y += lineHeight;
        }
    }

    // The font sets curly quotes full width, as Chinese type does; in a Latin text each quote takes
    // the width of its ink and a little space, as in English type.
    private static void DrawWithNarrowQuotes(Font font, string line, Vector2 at, float pixelSize, Raylib_cs.Color tint, IGlyphLog? log)
    {
        var run = 0;
        for (var i = 0; i <= line.Length; i++)
        {
            if (i < line.Length && !IsCurlyQuote(line[i])) continue;
            if (i > run)
            {
                var text = line[run..i];
                DrawRun(font, text, at, pixelSize, tint, log);
                at.X += RL.MeasureTextEx(font, text, pixelSize, 0f).X;
            }
            if (i < line.Length)
            {
                var index = RL.GetGlyphIndex(font, line[i]);
                var scale = pixelSize / font.BaseSize;
                var ink = new Vector2(at.X + QuoteSpace * pixelSize - font.Glyphs[index].OffsetX * scale, at.Y);
                RL.DrawTextCodepoint(font, line[i], ink, pixelSize, tint);
                log?.Glyph(line[i], InkOf(font, line[i], ink, pixelSize));
                at.X += Advance(font, line[i], pixelSize, narrowQuotes: true);
            }
            run = i + 1;
        }
    }

    // One run of a line, drawn by raylib in one call; a log hears where raylib puts each glyph (its
    // text drawing advances by each glyph's advance, or its width when it has none, with no spacing).
    private static void DrawRun(Font font, string text, Vector2 at, float pixelSize, Raylib_cs.Color tint, IGlyphLog? log)
    {
        RL.DrawTextEx(font, text, at, pixelSize, 0f, tint);
        if (log is null) return;
        var scale = pixelSize / font.BaseSize;
        var x = at.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = RL.GetGlyphIndex(font, rune.Value);
            if (rune.Value is not (' ' or '\t')) log.Glyph(rune.Value, InkOf(font, rune.Value, new Vector2(x, at.Y), pixelSize));
            var advance = font.Glyphs[index].AdvanceX;
            x += (advance == 0 ? font.Recs[index].Width : advance) * scale;
        }
    }

    // Where raylib puts the ink of a glyph drawn at the pen position, without the atlas's padding.
    private static Rectangle InkOf(Font font, int codepoint, Vector2 pen, float pixelSize)
    {
        var scale = pixelSize / font.BaseSize;
        var index = RL.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        return new Rectangle(pen.X + glyph.OffsetX * scale, pen.Y + glyph.OffsetY * scale, rec.Width * scale, rec.Height * scale);
    }

    // The clip in force, the whole frame when there is none.
    private Rectangle Clip => _clips.TryPeek(out var r) ? r : new Rectangle(0, 0, _frame.Texture.Width, _frame.Texture.Height);

    /// <summary>
    /// Uses the same quote advance as DrawWithNarrowQuotes, so centred and right-aligned lines are
    /// placed by the width their quotes really take.
    /// </summary>
    private static float LineWidth(Font font, string line, float pixelSize)
    {
        var width = 0f;
        foreach (var c in line) width += Advance(font, c, pixelSize, narrowQuotes: true);
        return width;
    }

    private const float QuoteSpace = TextMetrics.QuoteSpace;

    private static bool IsCurlyQuote(int cp) => TextLayout.IsCurlyQuote(cp);

    private const string CurlyQuotes = "‘’“”";

    private void PushClip(ERect rect)
    {
        var r = ToScreen(rect);
        // An inner clip can only narrow the outer one.
        if (_clips.TryPeek(out var outer)) r = Intersect(r, outer);
        _clips.Push(r);
        ApplyClip();
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        RL.EndScissorMode();
        var clipped = _clips.TryPeek(out var r);
        if (_part is { } p)
        {
            // The clip in whole pixels as a whole frame sets it, cut to the part being redrawn.
            var (x0, y0, x1, y1) = clipped ? ((int)r.X, (int)r.Y, (int)r.X + (int)MathF.Ceiling(r.Width), (int)r.Y + (int)MathF.Ceiling(r.Height)) : (p.X, p.Y, p.X + p.Width, p.Y + p.Height);
            x0 = Math.Max(x0, p.X);
            y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.Width);
            y1 = Math.Min(y1, p.Y + p.Height);
            RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else if (clipped)
            RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>Blurs the frame so far (shrunk by 2^DownSample, then rounds of vertical and horizontal passes) and draws the result inside <paramref name="rect"/>.</summary>
    private void Blur(ERect rect, BlurSettings settings)
    {
        var down = Math.Clamp(settings.DownSample, 0, 6);
        var w = Math.Max(1, _frame.Texture.Width >> down);
        var h = Math.Max(1, _frame.Texture.Height >> down);
        var f = 1f / (1 << down);
        RL.EndScissorMode();
        RL.EndTextureMode();
        EnsureTarget(ref _blurA, w, h);
        EnsureTarget(ref _blurB, w, h);
        var texel = new Vector2(1f / w, 1f / h);

        Shaders.Set(_shaders.DownSample, "texelSize", new Vector2(1f / _frame.Texture.Width, 1f / _frame.Texture.Height));
        Shaders.Set(_shaders.DownSample, "spread", settings.Spread * f);
        Pass(_frame, _blurA, _shaders.DownSample);
        for (var i = 0; i < Math.Max(0, settings.Iterations); i++)
        {
            Shaders.Set(_shaders.Gaussian, "texelSize", texel);
            Shaders.Set(_shaders.Gaussian, "spread", settings.Spread * f + i);
            Shaders.Set(_shaders.Gaussian, "direction", new Vector2(0, 1));
            Pass(_blurA, _blurB, _shaders.Gaussian);
            Shaders.Set(_shaders.Gaussian, "direction", new Vector2(1, 0));
            Pass(_blurB, _blurA, _shaders.Gaussian);
        }

        RL.BeginTextureMode(_frame);
        var target = Intersect(ToScreen(rect), new Rectangle(0, 0, _frame.Texture.Width, _frame.Texture.Height));
        _log?.Blur(_command, target, Clip);
        RL.BeginScissorMode((int)target.X, (int)target.Y, (int)MathF.Ceiling(target.Width), (int)MathF.Ceiling(target.Height));
        RL.DrawTexturePro(_blurA.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, _frame.Texture.Width, _frame.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndScissorMode();
        ApplyClip();
    }

    /// <summary>
    /// The two targets must differ, since a texture cannot be reliably read while it is being drawn
    /// into. The flipped source keeps the image upright from pass to pass.
    /// </summary>
    private static void Pass(RenderTexture2D from, RenderTexture2D to, Shader shader)
    {
        RL.BeginTextureMode(to);
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.BeginShaderMode(shader);
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        RL.DrawTexturePro(from.Texture, source, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Keeps the target while its size fits. A new size replaces it through the ref and loses its
    /// contents, so callers fill it again afterwards.
    /// </summary>
    private static void EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    private Rectangle ToScreen(ERect rect)
    {
        // Canvas y grows upwards and screen y downwards, so the top left corner is XMin with YMax.
        var topLeft = _camera.CanvasToScreen(new Vector2(rect.XMin, rect.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, rect.Width * _camera.Scale, rect.Height * _camera.Scale);
    }

    private static float Advance(Font font, int codepoint, float pixelSize, bool narrowQuotes)
    {
        var scale = pixelSize / font.BaseSize;
        var index = RL.GetGlyphIndex(font, codepoint);
        // A narrow quote takes its glyph's width plus a space on both sides. At base size 64 and
        // pixel size 32, a glyph 12 wide takes 6 pixels plus twice QuoteSpace * 32.
        if (narrowQuotes && IsCurlyQuote(codepoint)) return font.Recs[index].Width * scale + 2f * QuoteSpace * pixelSize;
        var advance = font.Glyphs[index].AdvanceX;
        // A glyph that gives no advance moves the pen by its width instead.
        return (advance == 0 ? font.Recs[index].Width : advance) * scale;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give size 0, not a negative one: spans 0 to 10 and 20 to 30
        // give x 20 and width 0, which as a clip hides what is drawn.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Raylib_cs.Color ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The draw-sink face of the renderer.</summary>
    private sealed class Sink(RaylibDrawSink owner) : IDrawSink
    {
        public void FillRect(ERect rect, EColor color, Material? material = null, float cornerRadius = 0f)
        {
            if (!owner.OutsidePart(rect)) owner.FillRect(rect, color, material, cornerRadius);
            owner._command++;
        }

        public void DrawSprite(Sprite sprite, ERect rect, EColor tint, Material? material = null)
        {
            if (!owner.OutsidePart(rect)) owner.DrawSprite(sprite, rect, tint, material);
            owner._command++;
        }

        public void DrawText(string text, ERect rect, float fontSize, EColor color, TextAlignment alignment, bool wrap)
        {
            owner.DrawText(text, rect, fontSize, color, alignment, wrap);
            owner._command++;
        }

        public void PushClip(ERect rect)
        {
            owner.PushClip(rect);
            owner._command++;
        }

        public void PopClip()
        {
            owner.PopClip();
            owner._command++;
        }

        public void Blur(ERect rect, BlurSettings settings)
        {
            // A part being redrawn is away from every blur and what it reads.
            if (owner._part is null) owner.Blur(rect, settings);
            owner._command++;
        }
    }
}
