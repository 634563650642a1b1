using System.Numerics;

namespace Whimsy.Engine.Scene;

/// <summary>
/// An object of the scene tree: a name, a tag, an own active flag, ordered children,
/// components and a rectangle. Positions are canvas units (720 × 1280 design canvas, origin at
/// its centre, y up) relative to the parent; world units are canvas units ÷ 100.
/// </summary>
public sealed class SceneObject
{
    /// <summary>Canvas units per world unit.</summary>
    public const float CanvasUnitsPerWorldUnit = 100f;

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _name;

    internal SceneObject(GameEngine engine, string name)
    {
        Engine = engine;
        _name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The engine this object belongs to.</summary>
    public GameEngine Engine { get; }

    /// <summary>The object's name; paths are made of names.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A free label that triggers and game code compare; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's own active flag, whatever its parents are.</summary>
    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself, with every ancestor active, and part of the running scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The parent, or null for a root object of the scene and for objects not yet placed in it.</summary>
    public SceneObject? Parent => _parent is { IsSceneRoot: true } ? null : _parent;

    /// <summary>The children, in order; later children draw on top.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once <see cref="Destroy"/> has been asked for; the object goes at the end of the step.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True once the object has been destroyed and removed from its parent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Position of the pivot relative to the parent's pivot, in canvas units.</summary>
    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            InvalidateWorld();
        }
    }

    /// <summary>Width and height of the object's rectangle in canvas units, before scaling.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            _rectDirty = true;
        }
    }

    /// <summary>Where the pivot sits in the rectangle: (0, 0) lower left, (0.5, 0.5) centre, (1, 1) upper right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            _rectDirty = true;
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            InvalidateWorld();
        }
    }

    internal SceneObject? _parent;

    // The world transform and rectangle are kept until something they depend on changes. A change
    // marks the object and everything below it; an object is never clean below a marked one, so the
    // marking stops where it finds a marked object. Destroyed objects have left their parent's
    // children and hear of no change, so they work theirs out on every read.
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _worldPosition;
    private Vector2 _lossyScale = Vector2.One;
    private Rect _rect;
    private bool _worldDirty = true;
    private bool _rectDirty = true;

    internal bool IsSceneRoot { get; init; }

    internal bool IsLive { get; set; }

    internal bool IsTearingDown { get; set; }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => _parent is null ? 0 : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) return;
            var siblings = _parent._children;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    /// <summary>Scale including every ancestor's.</summary>
    public Vector2 LossyScale
    {
        get
        {
            UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>Position of the pivot on the canvas.</summary>
    public Vector2 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : (value - _parent.Position) / NonZero(_parent.LossyScale);
    }

    /// <summary>Position in world units (canvas ÷ 100).</summary>
    public Vector2 WorldPosition
    {
        get => Position / CanvasUnitsPerWorldUnit;
        set => Position = value * CanvasUnitsPerWorldUnit;
    }

    /// <summary>Local position in world units (canvas ÷ 100).</summary>
    public Vector2 LocalWorldPosition
    {
        get => LocalPosition / CanvasUnitsPerWorldUnit;
        set => LocalPosition = value * CanvasUnitsPerWorldUnit;
    }

    /// <summary>The object's rectangle on the canvas, scaled.</summary>
    public Rect Rect
    {
        get
        {
            if (!_rectDirty && !IsDestroyed) return _rect;
            UpdateWorld();
            var size = _size * _lossyScale;
            _rect = new Rect(_worldPosition.X - _pivot.X * size.X, _worldPosition.Y - _pivot.Y * size.Y, size.X, size.Y);
            _rectDirty = false;
            return _rect;
        }
    }

    /// <summary>Names from the scene root down to this object, joined by '/'; for messages.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>Turns the object's own active flag on or off; enable and disable callbacks run at once.</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of the scene), as its last child.
    /// An object not yet in the scene comes to life when it is placed under a live parent.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepPosition = false)
    {
        ThrowIfDestroyed();
        if (IsSceneRoot) throw new InvalidOperationException("The scene root has no parent.");
        var target = parent ?? Engine.SceneRoot;
        if (target.Engine != Engine) throw new ArgumentException("Objects of different engines cannot be mixed.", nameof(parent));
        for (var p = target; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot move {Path} under its own descendant {target.Path}.");
        if (IsLive && !target.IsLive)
            throw new InvalidOperationException($"Cannot move the live object {Path} out of the scene; destroy it instead.");

        var position = Position;
        _parent?._children.Remove(this);
        AttachTo(target);
        if (keepPosition) Position = position;

        if (!IsLive && target.IsLive) Engine.Lifecycle.BringToLife(this);
        else Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>Moves the object to the end of its siblings (drawn on top).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the object to the start of its siblings (drawn first).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>
    /// Finds a descendant by a path of names such as "View/txtItem", active or not; the first
    /// child with a matching name is taken at each step. Null when there is none.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (name.IsEmpty) continue;
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (name.SequenceEqual(child.Name) && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// Descendants depth-first (a parent before its children, children in order), not this object.
    /// Without <paramref name="includeInactive"/> inactive objects and everything under them are left out.
    /// </summary>
    public IEnumerable<SceneObject> GetDescendants(bool includeInactive = false)
    {
        foreach (var child in _children.ToArray())
        {
            if (!includeInactive && !child.ActiveSelf) continue;
            yield return child;
            foreach (var d in child.GetDescendants(includeInactive))
                yield return d;
        }
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; on a live object it is injected and awakened at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of <paramref name="type"/>, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (IsSceneRoot) throw new InvalidOperationException("The scene root takes no components.");
        component.SceneObject = this;
        _components.Add(component);
        if (IsLive) Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of this object that is a <typeparamref name="T"/> (a class or an interface), enabled or not.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every component of this object that is a <typeparamref name="T"/>, in component order.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) result.Add(t);
        return result;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var d in GetDescendants(includeInactive))
        {
            var found = d.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth-first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        if (!includeInactive && !ActiveSelf) return result;
        result.AddRange(GetComponents<T>());
        foreach (var d in GetDescendants(includeInactive))
            result.AddRange(d.GetComponents<T>());
        return result;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the current step.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>
    /// Destroys the object and its descendants now, in the middle of the step: their components get
    /// their disable and destroy callbacks and everything they started ends before this call
    /// returns, so nothing of them acts in the rest of the step (a level that is left).
    /// </summary>
    public void DestroyImmediate()
    {
        if (IsSceneRoot) throw new InvalidOperationException("The scene root cannot be destroyed.");
        Engine.Lifecycle.DestroyNow(this);
    }

    /// <inheritdoc />
    public override string ToString() => Path;

    internal List<SceneObject> ChildList => _children;

    /// <summary>Makes this object the last child of <paramref name="parent"/>; its world transform follows the new parent.</summary>
    internal void AttachTo(SceneObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
        InvalidateWorld();
    }

    private void InvalidateWorld()
    {
        _rectDirty = true;
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in _children)
            child.InvalidateWorld();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty && !IsDestroyed) return;
        if (_parent is { } parent)
        {
            parent.UpdateWorld();
            _worldPosition = parent._worldPosition + parent._lossyScale * _localPosition;
            _lossyScale = parent._lossyScale * _localScale;
        }
        else
        {
            _worldPosition = _localPosition;
            _lossyScale = _localScale;
        }
        _worldDirty = false;
    }

    internal List<Component> ComponentList => _components;

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new InvalidOperationException($"The object {Name} has been destroyed.");
    }

    private static Vector2 NonZero(Vector2 v) => new(v.X == 0f ? 1f : v.X, v.Y == 0f ? 1f : v.Y);
}
