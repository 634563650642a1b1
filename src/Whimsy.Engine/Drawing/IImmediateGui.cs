namespace Whimsy.Engine.Drawing;

/// <summary>A component that draws immediate-mode elements over the whole scene every frame.</summary>
public interface IImmediateGui
{
    /// <summary>Draws this frame's elements.</summary>
    void OnGUI(ImmediateGui gui);
}
