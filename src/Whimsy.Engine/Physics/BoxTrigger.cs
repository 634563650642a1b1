using System.Numerics;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Physics;

/// <summary>A rectangular trigger area: <see cref="Size"/> when set, else the object's rectangle.</summary>
public sealed class BoxTrigger : TriggerArea
{
    /// <summary>Size in canvas units before scaling; zero uses the object's rectangle size.</summary>
    public Vector2 Size { get; set; }

    /// <inheritdoc />
    public override Rect Bounds => Rect.FromCenter(Center, (Size == Vector2.Zero ? SceneObject.Size : Size) * Abs(SceneObject.LossyScale));

    /// <inheritdoc />
    public override bool Overlaps(TriggerArea other) => other switch
    {
        BoxTrigger box => Intersects(Bounds, box.Bounds),
        CircleTrigger circle => circle.Overlaps(this),
        _ => Intersects(Bounds, other.Bounds),
    };

    private static bool Intersects(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
