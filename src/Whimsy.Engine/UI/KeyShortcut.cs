using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// Lets keys click a control: Escape on a panel's close or a screen's back control, Enter or Space
/// on a panel's default button. When a key goes down, the topmost control on screen that has a
/// shortcut decides: its own key clicks it; otherwise the panel it sits in (its parent) is searched
/// for a control with that key. So a key never reaches a panel that another one covers. A screen's
/// own controls (its back control) count only while no panel's control is on screen. Enter and
/// Space are left to a text field that has the focus.
/// </summary>
public sealed class KeyShortcut : Component
{
    private static readonly Key[] Handled = [Key.Escape, Key.Enter, Key.Space];

    /// <summary>The keys that click this control.</summary>
    public List<Key> Keys { get; set; } = [Key.Escape];

    /// <summary>Whether this is a screen's own control (a back control), which panels on screen take precedence over.</summary>
    public bool Screen { get; set; }

    /// <inheritdoc />
    protected internal override void Update()
    {
        var keyboard = Engine.Keyboard;
        if (keyboard.ShortcutsHandled) return;
        foreach (var key in Handled)
        {
            if (!keyboard.WasPressed(key)) continue;
            keyboard.ShortcutsHandled = true;
            if (key != Key.Escape && Engine.Focus is not null) continue;
            if (Choose(Engine, key) is { } chosen) chosen.Press();
        }
    }

    /// <summary>The control <paramref name="key"/> clicks now in <paramref name="engine"/>'s scene, or null.</summary>
    public static KeyShortcut? Choose(GameEngine engine, Key key)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var found = new List<KeyShortcut>();
        Collect(engine.SceneRoot, found);
        var all = found.Exists(s => !s.Screen) ? found.FindAll(s => !s.Screen) : found;
        if (all.Count == 0) return null;
        var top = all[^1];
        if (top.Keys.Contains(key)) return top;
        var panel = top.SceneObject.Parent;
        for (var i = all.Count - 2; i >= 0; i--)
            if (all[i].Keys.Contains(key) && IsUnder(all[i].SceneObject, panel)) return all[i];
        return null;
    }

    // Clicks the control as the pointer would, without depending on what lies over it.
    private void Press()
    {
        var center = SceneObject.Rect.Center;
        var e = new PointerEvent(Engine.Camera, center, center, System.Numerics.Vector2.Zero, SceneObject);
        foreach (var c in SceneObject.ComponentList.ToArray())
            if (c is IPointerClickHandler click && c.IsActiveAndEnabled && click.ReactsToClick)
                Engine.Lifecycle.Invoke(c, "OnPointerClick", _ => click.OnPointerClick(e));
    }

    private static void Collect(SceneObject obj, List<KeyShortcut> into)
    {
        foreach (var child in obj.ChildList)
        {
            if (!child.ActiveInHierarchy) continue;
            foreach (var c in child.ComponentList)
                if (c is KeyShortcut shortcut && c.IsActiveAndEnabled) into.Add(shortcut);
            Collect(child, into);
        }
    }

    private static bool IsUnder(SceneObject obj, SceneObject? ancestor)
    {
        if (ancestor is null) return true;
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
