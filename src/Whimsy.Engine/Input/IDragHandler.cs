namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer moves during a drag.</summary>
public interface IDragHandler
{
    /// <summary>Called when the pointer moves during a drag.</summary>
    void OnDrag(PointerEvent pointer);
}
