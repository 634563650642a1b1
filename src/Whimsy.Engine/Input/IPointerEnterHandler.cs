namespace Whimsy.Engine.Input;

/// <summary>A component that wants to know when the pointer comes over its object.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer comes over the object (or a child that does not handle it itself).</summary>
    void OnPointerEnter(PointerEvent pointer);
}
