using System.Numerics;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Physics;

/// <summary>A round trigger area of <see cref="Radius"/> canvas units (scaled by the object's larger scale).</summary>
public sealed class CircleTrigger : TriggerArea
{
    /// <summary>Radius in canvas units before scaling.</summary>
    public float Radius { get; set; } = 50f;

    /// <summary>The radius after scaling.</summary>
    public float ScaledRadius => Radius * MathF.Max(MathF.Abs(SceneObject.LossyScale.X), MathF.Abs(SceneObject.LossyScale.Y));

    /// <inheritdoc />
    public override Rect Bounds => Rect.FromCenter(Center, new Vector2(ScaledRadius * 2f));

    /// <inheritdoc />
    public override bool Overlaps(TriggerArea other)
    {
        if (other is CircleTrigger circle)
        {
            var reach = ScaledRadius + circle.ScaledRadius;
            return Vector2.DistanceSquared(Center, circle.Center) <= reach * reach;
        }
        var box = other.Bounds;
        var nearest = new Vector2(Math.Clamp(Center.X, box.XMin, box.XMax), Math.Clamp(Center.Y, box.YMin, box.YMax));
        return Vector2.DistanceSquared(Center, nearest) <= ScaledRadius * ScaledRadius;
    }
}
