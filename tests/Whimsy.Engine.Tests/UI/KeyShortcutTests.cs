/*
 * Checks which button a key press clicks when several panels hold shortcuts. Each test builds
 * roots with controls whose clicks add their names to a shared list, and Press sends one key and
 * returns the names it caused. Later roots lie on top, and the topmost panel with shortcuts takes
 * the key, except that controls marked as Screen give way to any open panel.
 */
using System.Numerics;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.UI;

public sealed class KeyShortcutTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _clicked = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Makes a control that belongs to a panel, by passing on with Screen off.
    /// </summary>
    private SceneObject Control(string name, SceneObject? parent, params Key[] keys) => Control(name, parent, false, keys);

    private SceneObject Control(string name, SceneObject? parent, bool screen, params Key[] keys)
    {
        var obj = _h.Engine.CreateObject(name, parent);
        obj.Size = new Vector2(80, 80);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>().AddListener(() => _clicked.Add(name));
        var shortcut = obj.AddComponent<KeyShortcut>();
        shortcut.Keys = [.. keys];
        shortcut.Screen = screen;
        return obj;
    }

    /// <summary>
    /// One step handles the press and a second handles the release, so the next call starts with
    /// the key up. The list is cleared first and copied at the end, so results do not run into each
    /// other.
    /// </summary>
    private string[] Press(Key key)
    {
        _clicked.Clear();
        _h.Engine.Keyboard.Press(key);
        _h.Step();
        _h.Engine.Keyboard.Release(key);
        _h.Step();
        return [.. _clicked];
    }

    [Fact]
    public void Keys_reach_only_the_topmost_panel_and_a_screen_when_no_panel_is_open()
    {
        var screen = _h.Engine.CreateObject("screen");
        Control("back", screen, Key.Escape);
        var dialog = _h.Engine.CreateObject("dialog");
        Control("ok", dialog, Key.Enter, Key.Space);
        Control("cancel", dialog, Key.Escape);

        Assert.Equal(["cancel"], Press(Key.Escape));
        Assert.Equal(["ok"], Press(Key.Enter));
        Assert.Equal(["ok"], Press(Key.Space));

        // With the dialog inactive its controls drop out, and the key reaches the panel beneath.
        dialog.SetActive(false);
        Assert.Equal(["back"], Press(Key.Escape));
        Assert.Empty(Press(Key.Enter)); // the screen has no default button, and the closed dialog's does not count
    }

    [Fact]
    public void A_panel_without_a_control_for_the_key_swallows_it()
    {
        var screen = _h.Engine.CreateObject("screen");
        Control("start", screen, Key.Enter);
        var card = _h.Engine.CreateObject("card");
        Control("close", card, Key.Escape);

        // The card lies on top and knows only Escape, so Enter ends there and does not fall
        // through to "start".
        Assert.Empty(Press(Key.Enter));
        Assert.Equal(["close"], Press(Key.Escape));
    }

    [Fact]
    public void Enter_is_left_to_a_focused_text_field_and_a_disabled_button_stays_unclicked()
    {
        var panel = _h.Engine.CreateObject("panel");
        var ok = Control("ok", panel, Key.Enter);
        var field = _h.Engine.CreateObject("field", panel);
        // The field has no shortcut of its own; having the focus is enough to keep Enter from the
        // button.
        _h.Engine.Focus = field.AddComponent<InputField>();
        Assert.Empty(Press(Key.Enter));

        _h.Engine.Focus = null;
        // With the focus gone, only the disabled button can stop the click now.
        ok.GetComponent<Button>()!.Interactable = false;
        Assert.Empty(Press(Key.Enter));
    }

    [Fact]
    public void A_screen_back_control_drawn_on_top_gives_way_to_any_open_panel()
    {
        var level = _h.Engine.CreateObject("level");
        var card = _h.Engine.CreateObject("card", level);
        Control("card", card, Key.Escape, Key.Enter);
        var bar = _h.Engine.CreateObject("bar");
        // The bar is the later root and so lies above the card. By order alone it would win
        // Escape; the Screen mark makes it wait until the card is closed.
        Control("back", bar, screen: true, Key.Escape);

        Assert.Equal(["card"], Press(Key.Escape));
        Assert.Equal(["card"], Press(Key.Enter));
        card.SetActive(false);
        Assert.Equal(["back"], Press(Key.Escape));
    }
}
