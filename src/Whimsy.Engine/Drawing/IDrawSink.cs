using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Drawing;

/// <summary>Receives what the scene draws, in draw order, in canvas units. The backend draws it; tests record it.</summary>
public interface IDrawSink
{
    /// <summary>A filled rectangle.</summary>
    void FillRect(Rect rect, Color color, Material? material = null, float cornerRadius = 0f);

    /// <summary>A picture stretched over <paramref name="rect"/>, tinted.</summary>
    void DrawSprite(Sprite sprite, Rect rect, Color tint, Material? material = null);

    /// <summary>Text laid out in <paramref name="rect"/>.</summary>
    void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment, bool wrap);

    /// <summary>Clips what follows to <paramref name="rect"/> (intersected with the clip already in force).</summary>
    void PushClip(Rect rect);

    /// <summary>Ends the latest <see cref="PushClip"/>.</summary>
    void PopClip();

    /// <summary>Blurs what has been drawn so far inside <paramref name="rect"/>.</summary>
    void Blur(Rect rect, BlurSettings settings);
}
