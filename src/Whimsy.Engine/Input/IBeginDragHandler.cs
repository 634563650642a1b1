namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when a drag starts on the object (the pointer moved past the drag threshold).</summary>
public interface IBeginDragHandler
{
    /// <summary>Called when a drag starts on the object (the pointer moved past the drag threshold).</summary>
    void OnBeginDrag(PointerEvent pointer);
}
