using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Drawing;

/// <summary>Walks the active scene in hierarchy order (parents before children, later siblings on top) and draws every enabled drawable.</summary>
public static class SceneDrawer
{
    /// <summary>Draws the scene of <paramref name="engine"/> into <paramref name="sink"/>.</summary>
    public static void Draw(GameEngine engine, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(sink);
        foreach (var root in engine.SceneRoot.ChildList)
            DrawObject(engine, root, sink);
    }

    private static void DrawObject(GameEngine engine, SceneObject obj, IDrawSink sink)
    {
        if (!obj.ActiveInHierarchy) return;
        foreach (var c in obj.ComponentList)
        {
            if (c is not IDrawable drawable || !c.IsActiveAndEnabled) continue;
            try
            {
                drawable.Draw(sink);
            }
            catch (Exception e)
            {
                engine.Log.LogException(e, $"Drawing {c.GetType().Name} on {obj.Path}");
            }
        }
        foreach (var child in obj.ChildList)
            DrawObject(engine, child, sink);
    }
}
