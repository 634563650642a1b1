using Whimsy.Engine.Animation;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Screens;

/// <summary>
/// Horizontal pages the player swipes: a quick flick (0.05 s up to 1 s, more than 0.8 world units)
/// turns one page; anything else snaps back. The pages are the children of <see cref="root"/>;
/// a white dot marks the current page in the dot row, and tapping a dot (<see cref="PageDot"/>) turns to its page.
/// </summary>
public abstract class PagedRoot : Component, IDragHandler, IEndDragHandler
{
    /// <summary>The shortest drag that turns a page, in seconds.</summary>
    public const float MinFlickSeconds = 0.05f;

    /// <summary>Drags this long or longer never turn a page, in seconds.</summary>
    public const float MaxFlickSeconds = 1.0f;

    /// <summary>How far a flick must move the pages, in world units.</summary>
    public const float MinFlickDistance = 0.8f;

    /// <summary>How long the snap to a page takes, in seconds.</summary>
    public const float SnapSeconds = 0.3f;

    /// <summary>The camera that converts pointer positions (the game's canvas camera when unset).</summary>
    public CanvasCamera? UICamera;

    /// <summary>World x of the pointer at the previous drag event; 0: no drag in progress.</summary>
    public float posx;

    /// <summary>World x of the pages when the drag began.</summary>
    public float PreviousRootPosition;

    /// <summary>Game time when the drag began.</summary>
    public float time;

    /// <summary>The page shown, from 0.</summary>
    public int CurrentPageIndex;

    /// <summary>The pages' parent.</summary>
    public SceneObject? root;

    /// <summary>The dot row; child i marks page i.</summary>
    public SceneObject? pointRoot;

    /// <summary>The dot placed on the current page's dot.</summary>
    public SceneObject? pointRootWhite;

    private Tween? _snap;

    /// <summary>The width of one page in local units.</summary>
    protected abstract float PageWidth { get; }

    /// <summary>The index of the last page.</summary>
    protected abstract int LastPage { get; }

    /// <inheritdoc />
    public void OnDrag(PointerEvent pointer)
    {
        if (root is null) return;
        var x = (UICamera ?? Engine.Camera).ScreenToWorld(pointer.ScreenPosition).X;
        if (posx == 0)
        {
            _snap?.Kill();
            posx = x;
            time = (float)Engine.Clock.Time;
            PreviousRootPosition = root.WorldPosition.X;
            return;
        }
        var at = root.WorldPosition;
        root.WorldPosition = at with { X = at.X + (x - posx) };
        posx = x;
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent pointer)
    {
        if (root is null) return;
        var d = (float)Engine.Clock.Time - time;
        var moved = root.WorldPosition.X - PreviousRootPosition;
        if (d >= MinFlickSeconds && d < MaxFlickSeconds && Math.Abs(moved) > MinFlickDistance)
        {
            if (moved < 0 && CurrentPageIndex < LastPage) CurrentPageIndex++;
            else if (moved > 0 && CurrentPageIndex > 0) CurrentPageIndex--;
        }
        MoveX();
    }

    /// <summary>Turns to page <paramref name="index"/> (kept within the pages there are).</summary>
    public void ShowPage(int index)
    {
        CurrentPageIndex = Math.Clamp(index, 0, Math.Max(0, LastPage));
        MoveX();
    }

    /// <summary>Snaps to <see cref="CurrentPageIndex"/> and moves the white dot there.</summary>
    public virtual void MoveX()
    {
        _snap?.Kill();
        if (root is not null) _snap = root.MoveLocalX(-(PageWidth * CurrentPageIndex), SnapSeconds);
        if (pointRoot is not null && pointRootWhite is not null && CurrentPageIndex < pointRoot.Children.Count)
            pointRootWhite.WorldPosition = pointRoot.GetChild(CurrentPageIndex).WorldPosition;
        posx = 0;
    }
}
