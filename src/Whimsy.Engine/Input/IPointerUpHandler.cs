namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer that went down on the object is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the pointer that went down on the object is released, wherever it is.</summary>
    void OnPointerUp(PointerEvent pointer);
}
