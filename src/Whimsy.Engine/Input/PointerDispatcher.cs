using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Input;

/// <summary>Turns pointer samples into press, release, click and drag events on scene objects.</summary>
internal sealed class PointerDispatcher
{
    private readonly GameEngine _engine;
    private readonly List<(SceneObject Object, Rect? Clip)> _order = new();
    private bool _down;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private Component? _pressHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;

    public PointerDispatcher(GameEngine engine) => _engine = engine;

    public void Dispatch(PointerInput input)
    {
        while (input.TryTake(out var sample))
        {
            switch (sample.Kind)
            {
                case PointerInput.Kind.Press: Press(sample.Position); break;
                case PointerInput.Kind.Move: Move(sample.Position, input.DragThreshold); break;
                case PointerInput.Kind.Release: Release(sample.Position); break;
            }
        }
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
        _pressHandler = FindHandler<IPointerDownHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        var e = new PointerEvent(_engine.Camera, position, position, Vector2.Zero, hit);
        if (_pressHandler is IPointerDownHandler h) Call(_pressHandler, "OnPointerDown", () => h.OnPointerDown(e));
    }

    private void Move(Vector2 position, float threshold)
    {
        var delta = position - _lastPosition;
        _lastPosition = position;
        if (!_down || _dragHandler is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) < threshold) return;
            _dragging = true;
            if (_dragHandler is IBeginDragHandler begin && _dragHandler.IsActiveAndEnabled)
            {
                var b = new PointerEvent(_engine.Camera, position, _pressPosition, delta, HitTest(position));
                Call(_dragHandler, "OnBeginDrag", () => begin.OnBeginDrag(b));
            }
        }
        if (_dragHandler is IDragHandler drag && _dragHandler.IsActiveAndEnabled)
        {
            var e = new PointerEvent(_engine.Camera, position, _pressPosition, delta, HitTest(position));
            Call(_dragHandler, "OnDrag", () => drag.OnDrag(e));
        }
    }

    private void Release(Vector2 position)
    {
        if (!_down) return;
        if (position != _lastPosition) Move(position, float.MaxValue);
        _down = false;
        var hit = HitTest(position);
        var e = new PointerEvent(_engine.Camera, position, _pressPosition, position - _lastPosition, hit);
        if (_pressHandler is IPointerUpHandler up && _pressHandler.IsActiveAndEnabled)
            Call(_pressHandler, "OnPointerUp", () => up.OnPointerUp(e));
        if (_dragging)
        {
            if (_dragHandler is IEndDragHandler end && _dragHandler.IsActiveAndEnabled)
                Call(_dragHandler, "OnEndDrag", () => end.OnEndDrag(e));
        }
        else if (_clickHandler is IPointerClickHandler click && _clickHandler.IsActiveAndEnabled
                 && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickHandler))
        {
            Call(_clickHandler, "OnPointerClick", () => click.OnPointerClick(e));
        }
        _pressHandler = _clickHandler = _dragHandler = null;
        _dragging = false;
    }

    private static bool IsUnder(SceneObject? obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static Component? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }

    private void Call(Component handler, string name, Action action)
        => _engine.Lifecycle.Invoke(handler, name, _ => action());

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
                else if (c is Mask) childClip = childClip is { } outer ? outer.Intersect(child.Rect) : child.Rect;
            }
            if (blocked) continue;
            into.Add((child, clip));
            CollectHittable(child, childClip, into);
        }
    }
}
