using System.Numerics;

namespace Whimsy.Engine.Input;

/// <summary>A component that can be hit by the pointer; the topmost hit object receives pointer events, bubbling to ancestors.</summary>
public interface IHitTarget
{
    /// <summary>Whether <paramref name="canvasPoint"/> hits this component.</summary>
    bool IsHit(System.Numerics.Vector2 canvasPoint);
}
