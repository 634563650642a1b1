using System.Numerics;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Drawing;

/// <summary>Immediate-mode drawing over everything, in window pixels with the origin at the top left.</summary>
public sealed class ImmediateGui
{
    private readonly CanvasCamera _camera;
    private readonly IDrawSink _sink;

    internal ImmediateGui(CanvasCamera camera, IDrawSink sink)
    {
        _camera = camera;
        _sink = sink;
    }

    /// <summary>Draws <paramref name="text"/> in the pixel rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>, <paramref name="height"/>).</summary>
    public void Label(float x, float y, float width, float height, string text, float pixelSize = 24f, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var topLeft = _camera.ScreenToCanvas(new Vector2(x, y));
        var scale = _camera.Scale;
        var rect = new Rect(topLeft.X, topLeft.Y - height / scale, width / scale, height / scale);
        _sink.DrawText(text, rect, pixelSize / scale, color ?? Color.White, TextAlignment.UpperLeft, wrap: true);
    }
}
