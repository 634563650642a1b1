namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer is released after a drag.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when the pointer is released after a drag.</summary>
    void OnEndDrag(PointerEvent pointer);
}
