using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Screens;

/// <summary>
/// While a level is on screen, fills the room the window has beside its view (at the sides of a wide
/// window, above and below a tall one) with a picture frame in the game's flat style: a honey mat round
/// the view on a soft indigo wall with a pattern of dots. The view itself (its object's rectangle) is
/// left to the level, so the frame never covers any of it, and nothing of the level's other views shows.
/// </summary>
public sealed class ViewFrame : Component, IDrawable
{
    /// <summary>The wall's colour, its dots' colour, the mat's colour and the mat's inner edge.</summary>
    public static readonly Color Wall = Color.FromHex("#5B5A8C"), Dot = Color.FromHex("#6A699C"), Mat = Color.FromHex("#F2C86B"), MatEdge = Color.FromHex("#D9A441");

    /// <summary>The mat's width and its inner edge's, in canvas units.</summary>
    public const float MatWidth = 16f, EdgeWidth = 5f;

    /// <summary>The distance between the wall's dots and their size, in canvas units.</summary>
    public const float DotSpacing = 56f, DotSize = 12f;

    /// <inheritdoc />
    public void Draw(IDrawSink sink, float alpha)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!ShowsALevel()) return;
        var view = SceneObject.Rect;
        var camera = Engine.Camera;
        var screen = Rect.FromCenter(Vector2.Zero, new Vector2(camera.VisibleWidth, camera.VisibleHeight));
        // the bands beside the view: left and right, then above and below between them
        Span<Rect> bands =
        [
            new(screen.XMin, screen.YMin, view.XMin - screen.XMin, screen.Height),
            new(view.XMax, screen.YMin, screen.XMax - view.XMax, screen.Height),
            new(view.XMin, view.YMax, view.Width, screen.YMax - view.YMax),
            new(view.XMin, screen.YMin, view.Width, view.YMin - screen.YMin),
        ];
        var wall = Wall.WithAlphaScaled(alpha);
        var dot = Dot.WithAlphaScaled(alpha);
        foreach (var band in bands)
        {
            if (band.Width < 0.5f || band.Height < 0.5f) continue;
            sink.FillRect(band, wall);
            // dots on a grid fixed to the view's centre, every other row offset, wholly inside the band and clear of the mat
            var rows = (int)MathF.Ceiling(screen.Height / DotSpacing) + 1;
            var columns = (int)MathF.Ceiling(screen.Width / DotSpacing) + 1;
            for (var row = -rows; row <= rows; row++)
                for (var column = -columns; column <= columns; column++)
                {
                    var centre = new Vector2((column + (row & 1) * 0.5f) * DotSpacing, row * DotSpacing);
                    var d = Rect.FromCenter(centre, new Vector2(DotSize, DotSize));
                    if (Inside(d, band) && !Near(d, view, MatWidth + DotSize / 2f)) sink.FillRect(d, dot, cornerRadius: DotSize / 2f);
                }
        }
        // the mat hugs the view from outside, its darker inner edge next to the picture
        Ring(sink, view, screen, MatWidth, Mat.WithAlphaScaled(alpha));
        Ring(sink, view, screen, EdgeWidth, MatEdge.WithAlphaScaled(alpha));
    }

    // Drawn every frame a level is up: no garbage, so no enumerators or lambdas here.
    private bool ShowsALevel()
    {
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) return true;
        return false;
    }

    private static void Ring(IDrawSink sink, Rect view, Rect screen, float width, Color colour)
    {
        Span<Rect> ring =
        [
            new(view.XMin - width, view.YMin - width, width, view.Height + 2 * width),
            new(view.XMax, view.YMin - width, width, view.Height + 2 * width),
            new(view.XMin, view.YMax, view.Width, width),
            new(view.XMin, view.YMin - width, view.Width, width),
        ];
        foreach (var r in ring)
        {
            var shown = r.Intersect(screen);
            if (shown.Width >= 0.5f && shown.Height >= 0.5f) sink.FillRect(shown, colour);
        }
    }

    private static bool Inside(Rect inner, Rect outer)
        => inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    private static bool Near(Rect r, Rect view, float margin)
        => r.XMax > view.XMin - margin && r.XMin < view.XMax + margin && r.YMax > view.YMin - margin && r.YMin < view.YMax + margin;
}
