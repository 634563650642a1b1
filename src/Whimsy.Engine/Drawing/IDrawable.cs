namespace Whimsy.Engine.Drawing;

/// <summary>A component that draws itself when its object is active and it is enabled.</summary>
public interface IDrawable
{
    /// <summary>Draws into <paramref name="sink"/>, with every colour's alpha multiplied by <paramref name="alpha"/> (the alpha groups above it).</summary>
    void Draw(IDrawSink sink, float alpha);
}
