namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer goes down and up on the object without dragging it.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the pointer goes down and up on the object without dragging it.</summary>
    void OnPointerClick(PointerEvent pointer);
}
