namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer goes down and up on the object without dragging it.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the pointer goes down and up on the object without dragging it.</summary>
    void OnPointerClick(PointerEvent pointer);

    /// <summary>Whether a click would do something now (a disabled button's would not); the pointer shows a hand over such objects.</summary>
    bool ReactsToClick => true;
}
