using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Input;

/// <summary>
/// Turns pointer samples into press, release, click and drag events on scene objects. Each event
/// goes to the nearest object, from the hit object up through its parents, that handles it, and
/// there to every enabled handler of that kind, in component order.
/// </summary>
internal sealed class PointerDispatcher
{
    private readonly GameEngine _engine;
    private readonly List<(SceneObject Object, Rect? Clip)> _order = new();
    private bool _down;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _hovered;
    private Vector2 _pointer = new(float.NaN, float.NaN);

    public PointerDispatcher(GameEngine engine) => _engine = engine;

    /// <summary>Whether the object under the pointer (or the nearest parent that takes clicks) would react to a click now.</summary>
    public bool OverClickable { get; private set; }

    public void Dispatch(PointerInput input)
    {
        while (input.TryTake(out var sample))
        {
            _pointer = sample.Position;
            switch (sample.Kind)
            {
                case PointerInput.Kind.Press: Press(sample.Position); break;
                case PointerInput.Kind.Move: Move(sample.Position, input.DragThreshold); break;
                case PointerInput.Kind.Release: Release(sample.Position); break;
            }
        }
        // Scenes change under a still pointer too, so what it is over is looked at every frame.
        if (!float.IsNaN(_pointer.X)) Hover(_pointer);
    }

    private void Hover(Vector2 position)
    {
        var hit = HitTest(position);
        var clickTarget = FindTarget<IPointerClickHandler>(hit);
        var clickable = false;
        if (clickTarget is not null)
            foreach (var c in clickTarget.ComponentList)
                if (c is IPointerClickHandler click && c.IsActiveAndEnabled && click.ReactsToClick) clickable = true;
        OverClickable = clickable;

        var hovered = FindTarget<IPointerEnterHandler>(hit) ?? FindTarget<IPointerExitHandler>(hit);
        if (hovered != _hovered) HoverChanged(hovered, position, hit);
    }

    // Apart from Hover, which runs every frame: the handlers' closures are made only when what is hovered changes.
    private void HoverChanged(SceneObject? hovered, Vector2 position, SceneObject? hit)
    {
        var e = new PointerEvent(_engine.Camera, position, position, Vector2.Zero, hit);
        var left = _hovered;
        _hovered = hovered;
        if (left is not null && !left.IsDestroyed) Send<IPointerExitHandler>(left, "OnPointerExit", h => h.OnPointerExit(e));
        Send<IPointerEnterHandler>(hovered, "OnPointerEnter", h => h.OnPointerEnter(e));
    }

    /// <summary>The topmost active object with an enabled hit target under <paramref name="point"/>.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        _order.Clear();
        CollectHittable(_engine.SceneRoot, null, _order);
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var (obj, clip) = _order[i];
            if (clip is { } r && !r.Contains(point)) continue;
            foreach (var c in obj.ComponentList)
                if (c is IHitTarget target && c.IsActiveAndEnabled && target.IsHit(point))
                    return obj;
        }
        return null;
    }

    private void Press(Vector2 position)
    {
        if (_down) Release(_lastPosition);
        _down = true;
        _dragging = false;
        _pressPosition = _lastPosition = position;
        var hit = HitTest(position);
        if (_engine.Focus is { } focus && !IsUnder(hit, focus.SceneObject)) _engine.Focus = null;
        _pressTarget = FindTarget<IPointerDownHandler>(hit);
        _clickTarget = FindTarget<IPointerClickHandler>(hit);
        _dragTarget = FindTarget<IDragHandler>(hit) ?? FindTarget<IBeginDragHandler>(hit);
        var e = new PointerEvent(_engine.Camera, position, position, Vector2.Zero, hit);
        Send<IPointerDownHandler>(_pressTarget, "OnPointerDown", h => h.OnPointerDown(e));
    }

    private void Move(Vector2 position, float threshold)
    {
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (!_down || _dragTarget is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) < threshold) return;
            _dragging = true;
            var b = new PointerEvent(_engine.Camera, position, _pressPosition, delta, HitTest(position));
            Send<IBeginDragHandler>(_dragTarget, "OnBeginDrag", h => h.OnBeginDrag(b));
        }
        var e = new PointerEvent(_engine.Camera, position, _pressPosition, delta, HitTest(position));
        Send<IDragHandler>(_dragTarget, "OnDrag", h => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        if (!_down) return;
        if (position != _lastPosition) Move(position, float.MaxValue);
        _down = false;
        var hit = HitTest(position);
        var e = new PointerEvent(_engine.Camera, position, _pressPosition, position - _lastPosition, hit);
        Send<IPointerUpHandler>(_pressTarget, "OnPointerUp", h => h.OnPointerUp(e));
        if (_dragging) Send<IEndDragHandler>(_dragTarget, "OnEndDrag", h => h.OnEndDrag(e));
        else if (_clickTarget is not null && FindTarget<IPointerClickHandler>(hit) == _clickTarget)
            Send<IPointerClickHandler>(_clickTarget, "OnPointerClick", h => h.OnPointerClick(e));
        _pressTarget = _clickTarget = _dragTarget = null;
        _dragging = false;
    }

    private static bool IsUnder(SceneObject? obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>The nearest object, from <paramref name="from"/> up through its parents, with an enabled <typeparamref name="T"/>.</summary>
    private static SceneObject? FindTarget<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> on <paramref name="target"/>, in component order; a handler's failure does not stop the others.</summary>
    private void Send<T>(SceneObject? target, string name, Action<T> call) where T : class
    {
        if (target is null) return;
        // A handler may add or remove components; the ones there when the event came are asked.
        foreach (var c in target.ComponentList.ToArray())
            if (c is T handler && c.IsActiveAndEnabled)
                _engine.Lifecycle.Invoke(c, name, _ => call(handler));
    }

    /// <summary>Active objects in draw order with the mask clip in force, leaving out subtrees of groups that let hits through.</summary>
    private static void CollectHittable(SceneObject obj, Rect? clip, List<(SceneObject, Rect?)> into)
    {
        foreach (var child in obj.ChildList)
        {
            if (!child.ActiveInHierarchy) continue;
            var childClip = clip;
            var blocked = false;
            foreach (var c in child.ComponentList)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is AlphaGroup { BlocksRaycasts: false }) blocked = true;
                else if (c is Mask or Viewport) childClip = childClip is { } outer ? outer.Intersect(child.Rect) : child.Rect;
            }
            if (blocked) continue;
            into.Add((child, clip));
            CollectHittable(child, childClip, into);
        }
    }
}
