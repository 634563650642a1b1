using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// Walks the active scene in hierarchy order (parents before children, later siblings on top),
/// draws every enabled drawable with the alpha of the groups above it, clips children of masks,
/// then lets immediate-mode components draw over everything.
/// </summary>
public static class SceneDrawer
{
    /// <summary>Draws the scene of <paramref name="engine"/> into <paramref name="sink"/>.</summary>
    public static void Draw(GameEngine engine, IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(sink);
        // The engine's list is reused frame after frame; a draw started from inside a draw gets its own.
        var gui = engine.TakeGuiBuffer() ?? new List<IImmediateGui>();
        try
        {
            foreach (var root in engine.SceneRoot.ChildList)
                DrawObject(engine, root, sink, 1f, gui);
            if (gui.Count == 0) return;
            var context = new ImmediateGui(engine.Camera, sink);
            foreach (var g in gui)
            {
                try
                {
                    g.OnGUI(context);
                }
                catch (Exception e)
                {
                    engine.Log.LogException(e, $"{g.GetType().Name}.OnGUI");
                }
            }
        }
        finally
        {
            gui.Clear();
            engine.ReturnGuiBuffer(gui);
        }
    }

    private static void DrawObject(GameEngine engine, SceneObject obj, IDrawSink sink, float alpha, List<IImmediateGui> gui)
    {
        if (!obj.ActiveInHierarchy) return;
        var masked = false;
        var view = false;
        var sensitive = false;
        foreach (var c in obj.ComponentList)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is AlphaGroup group) alpha *= group.Alpha;
            else if (c is Mask) masked = true;
            else if (c is Viewport) view = true;
            else if (c is InputField { Sensitive: true }) sensitive = true;
        }
        // What a player types into a field of personal data is drawn, but never listed with the screen's texts.
        var list = sensitive ? sink as DrawList : null;
        if (list is not null) list.Sensitive++;
        if (alpha <= 0f)
        {
            if (list is not null) list.Sensitive--;
            return;
        }
        foreach (var c in obj.ComponentList)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is IImmediateGui g) gui.Add(g);
            if (c is not IDrawable drawable) continue;
            try
            {
                drawable.Draw(sink, alpha);
            }
            catch (Exception e)
            {
                engine.Log.LogException(e, $"Drawing {c.GetType().Name} on {obj.Path}");
            }
        }
        // A view clips like a mask: what lies beside it in the larger picture is never drawn.
        var clip = masked || view;
        var viewStart = view && sink is DrawList views ? views.Commands.Count : -1;
        if (clip) sink.PushClip(obj.Rect);
        foreach (var child in obj.ChildList)
            DrawObject(engine, child, sink, alpha, gui);
        if (clip) sink.PopClip();
        if (viewStart >= 0) ((DrawList)sink).AddView(viewStart, obj.Rect);
        if (list is not null) list.Sensitive--;
    }
}
