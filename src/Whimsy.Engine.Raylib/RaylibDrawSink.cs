using System.Numerics;
using Raylib_cs;
using Whimsy.Engine.Drawing;
using RL = Raylib_cs.Raylib;
using EColor = Whimsy.Engine.Drawing.Color;
using ERect = Whimsy.Engine.Scene.Rect;

namespace Whimsy.Engine.Raylib;

/// <summary>Draws canvas-space commands into the window through the camera.</summary>
internal sealed unsafe class RaylibDrawSink : IDrawSink
{
    private const float LineSpacing = 1.25f;
    private readonly CanvasCamera _camera;
    private readonly FontAtlas _font;
    private readonly TextureCache _textures;
    private readonly Stack<Rectangle> _clips = new();

    public RaylibDrawSink(CanvasCamera camera, FontAtlas font, TextureCache textures)
    {
        _camera = camera;
        _font = font;
        _textures = textures;
    }

    public void FillRect(ERect rect, EColor color) => RL.DrawRectangleRec(ToScreen(rect), ToRaylib(color));

    public void DrawSprite(Sprite sprite, ERect rect, EColor tint)
    {
        if (_textures.Get(sprite.Path) is not { } texture) return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        RL.DrawTexturePro(texture, source, ToScreen(rect), Vector2.Zero, 0f, ToRaylib(tint));
    }

    public void DrawText(string text, ERect rect, float fontSize, EColor color, TextAlignment alignment, bool wrap)
    {
        var font = _font.Font;
        var pixelSize = fontSize * _camera.Scale;
        var box = ToScreen(rect);
        var lines = wrap ? TextLayout.Wrap(text, box.Width, cp => Advance(font, cp, pixelSize)) : TextLayout.Wrap(text, float.MaxValue, _ => 0f);
        var lineHeight = pixelSize * LineSpacing;
        var total = lines.Count * lineHeight - (lineHeight - pixelSize);
        var y = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => box.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2f,
        };
        var tint = ToRaylib(color);
        foreach (var line in lines)
        {
            var width = RL.MeasureTextEx(font, line, pixelSize, 0f).X;
            var x = alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => box.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2f,
            };
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, 0f, tint);
            y += lineHeight;
        }
    }

    public void PushClip(ERect rect)
    {
        var r = ToScreen(rect);
        if (_clips.TryPeek(out var outer)) r = Intersect(r, outer);
        _clips.Push(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        RL.EndScissorMode();
        if (_clips.TryPeek(out var r))
            RL.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private Rectangle ToScreen(ERect rect)
    {
        var topLeft = _camera.CanvasToScreen(new Vector2(rect.XMin, rect.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, rect.Width * _camera.Scale, rect.Height * _camera.Scale);
    }

    private static float Advance(Font font, int codepoint, float pixelSize)
    {
        var scale = pixelSize / font.BaseSize;
        var index = RL.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        return (advance == 0 ? font.Recs[index].Width : advance) * scale;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Raylib_cs.Color ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);
}
