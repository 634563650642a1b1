namespace Whimsy.Engine.Drawing;

/// <summary>A component that draws itself when its object is active and it is enabled.</summary>
public interface IDrawable
{
    /// <summary>Draws into <paramref name="sink"/>.</summary>
    void Draw(IDrawSink sink);
}
