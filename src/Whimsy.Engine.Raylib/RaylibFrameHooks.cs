namespace Whimsy.Engine.Raylib;

/// <summary>Work a tool adds around the host's frames; each is optional.</summary>
public sealed record RaylibFrameHooks
{
    /// <summary>Called after each frame is shown, with a way to read that frame's pixels (width, height, RGBA rows top first).</summary>
    public Action<Func<(int Width, int Height, byte[] Rgba)>>? AfterFrame { get; init; }

    /// <summary>Called before each frame is drawn, in canvas units on top of the scene (the designer's outlines and panels).</summary>
    public Action<Whimsy.Engine.Drawing.IDrawSink>? DrawOverlay { get; init; }

    /// <summary>With <see cref="RaylibHostOptions.FixedFrameTime"/>: whether this frame is drawn at all (a tool that only keeps some frames skips drawing the others).</summary>
    public Func<bool>? ShouldDraw { get; init; }
}
