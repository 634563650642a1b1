using System.Numerics;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Physics;

/// <summary>
/// An area of its object that reports contacts with other areas: enter when two start to
/// overlap, exit when they stop, or when either becomes inactive, disabled or destroyed. Both
/// objects' components that implement <see cref="ITriggerHandler"/> are told. Sizes are canvas units.
/// </summary>
public abstract class TriggerArea : Component
{
    private static long _nextId;

    /// <summary>A number unique to this area, giving contact pairs a stable order.</summary>
    internal long Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Where the trigger system keeps this area while it is enabled; -1 otherwise.</summary>
    internal int EnabledSlot { get; set; } = -1;

    /// <summary>Shift of the area's centre from the object's position.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The area's centre on the canvas.</summary>
    public Vector2 Center => SceneObject.Position + Offset * SceneObject.LossyScale;

    /// <summary>Whether this area and <paramref name="other"/> overlap.</summary>
    public abstract bool Overlaps(TriggerArea other);

    /// <summary>The smallest rectangle holding the area.</summary>
    public abstract Rect Bounds { get; }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Triggers.Enabled(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Triggers.Disabled(this);
}
