namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer leaves its object.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the object, or the object stops being under it.</summary>
    void OnPointerExit(PointerEvent pointer);
}
