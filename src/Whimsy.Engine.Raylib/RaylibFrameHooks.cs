namespace Whimsy.Engine.Raylib;

/// <summary>What the game and its tools add around the host's frames; each is optional.</summary>
public sealed record RaylibFrameHooks
{
    /// <summary>
    /// The art group on screen (a level), or null on the screens every group shares. When it changes,
    /// the textures drawn only for the group that left are released (see <see cref="SharedArt"/>).
    /// </summary>
    public Func<object?>? ArtGroup { get; init; }

    /// <summary>Art that is kept whichever group drew it first (the frames of panels every level opens).</summary>
    public Func<Whimsy.Engine.Drawing.Sprite, bool>? SharedArt { get; init; }

    /// <summary>Called after each frame is shown, with a way to read that frame's pixels (width, height, RGBA rows top first).</summary>
    public Action<Func<(int Width, int Height, byte[] Rgba)>>? AfterFrame { get; init; }

    /// <summary>Called before each frame is drawn, in canvas units on top of the scene (the designer's outlines and panels).</summary>
    public Action<Whimsy.Engine.Drawing.IDrawSink>? DrawOverlay { get; init; }

    /// <summary>Hears what each drawn frame puts where, glyph by glyph (a check of the screen); null for a player's window.</summary>
    public IGlyphLog? GlyphLog { get; init; }

    /// <summary>Called after each new picture is given to the window (not when the last one is shown again).</summary>
    public Action? FrameShown { get; init; }

    /// <summary>With <see cref="RaylibHostOptions.FixedFrameTime"/>: whether this frame is drawn at all (a tool that only keeps some frames skips drawing the others).</summary>
    public Func<bool>? ShouldDraw { get; init; }
}
