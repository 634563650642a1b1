namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer goes down on the object or a descendant.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer goes down on the object or a descendant.</summary>
    void OnPointerDown(PointerEvent pointer);
}
