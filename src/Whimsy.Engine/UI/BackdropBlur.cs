using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>Blurs what is drawn behind its object's rectangle (a full-canvas one blurs the whole view).</summary>
public sealed class BackdropBlur : Component, IDrawable
{
    /// <summary>How strong the blur is.</summary>
    public BlurSettings Settings { get; set; } = BlurSettings.Default;

    /// <inheritdoc />
    public void Draw(IDrawSink sink, float alpha) => sink.Blur(SceneObject.Rect, Settings);
}
