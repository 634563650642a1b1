using System.Globalization;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// A one-line text input. A click gives it the focus; typed text (Chinese and Japanese included)
/// goes in at the caret up to <see cref="MaxLength"/> characters; Backspace, Delete, the arrows,
/// Home and End edit; Enter submits and lets the focus go. Its display is the first
/// <see cref="Text"/> under it, with a blinking caret while focused.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private readonly Listeners<string> _changed = new();
    private readonly Listeners<string> _submitted = new();
    private string _text = string.Empty;
    private Drawing.Color? _textColor;

    /// <summary>The text entered.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>Whether the field holds personal data (a name, an identity number): it is drawn, but left out of the texts listed beside a screenshot.</summary>
    public bool Sensitive { get; set; }

    /// <summary>Most characters (text elements) accepted; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the text is empty and the field is not focused.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Colour of the placeholder.</summary>
    public Drawing.Color PlaceholderColor { get; set; } = new(150, 150, 150);

    /// <summary>Caret position in characters (text elements) from the start.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>Whether typed text goes here.</summary>
    public bool IsFocused => Engine.Focus == this;

    /// <summary>Adds a listener for every change of the text; dispose the result to remove it.</summary>
    public IDisposable AddChangeListener(Action<string> onChanged) => _changed.Add(onChanged);

    /// <summary>Adds a listener for Enter; dispose the result to remove it.</summary>
    public IDisposable AddSubmitListener(Action<string> onSubmit) => _submitted.Add(onSubmit);

    /// <summary>Takes the focus, with the caret at the end.</summary>
    public void Focus()
    {
        Engine.Focus = this;
        CaretPosition = Length(_text);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer) => Focus();

    /// <inheritdoc />
    protected internal override void Start() => Refresh();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (IsFocused) Engine.Focus = null;
        Refresh();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (IsFocused) Edit(Engine.Keyboard);
        Refresh();
    }

    private void Edit(KeyboardInput keys)
    {
        var elements = Elements(_text);
        var caret = Math.Clamp(CaretPosition, 0, elements.Count);
        var typed = Elements(keys.TypedThisFrame.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        if (MaxLength > 0) typed = typed.Take(Math.Max(0, MaxLength - elements.Count)).ToList();
        elements.InsertRange(caret, typed);
        caret += typed.Count;
        if (keys.WasPressed(Key.Backspace) && caret > 0) elements.RemoveAt(--caret);
        if (keys.WasPressed(Key.Delete) && caret < elements.Count) elements.RemoveAt(caret);
        if (keys.WasPressed(Key.Left)) caret = Math.Max(0, caret - 1);
        if (keys.WasPressed(Key.Right)) caret = Math.Min(elements.Count, caret + 1);
        if (keys.WasPressed(Key.Home)) caret = 0;
        if (keys.WasPressed(Key.End)) caret = elements.Count;
        CaretPosition = caret;
        SetText(string.Concat(elements), notify: true);
        if (keys.WasPressed(Key.Enter))
        {
            Engine.Focus = null;
            _submitted.Invoke(_text, e => Engine.Log.LogException(e, $"Submit listener of {SceneObject.Path}"));
        }
    }

    private void SetText(string value, bool notify)
    {
        if (MaxLength > 0 && Length(value) > MaxLength) value = string.Concat(Elements(value).Take(MaxLength));
        if (value == _text) return;
        _text = value;
        CaretPosition = Math.Min(CaretPosition, Length(value));
        if (notify) _changed.Invoke(value, e => Engine.Log.LogException(e, $"Change listener of {SceneObject.Path}"));
    }

    private void Refresh()
    {
        if (SceneObject.GetComponentInChildren<Text>(includeInactive: true) is not { } display) return;
        // The display's authored colour is the text colour; remember it before the placeholder look replaces it.
        _textColor ??= display.Color;
        display.Color = _text.Length == 0 && !IsFocused ? PlaceholderColor : _textColor.Value;
        if (_text.Length == 0 && !IsFocused)
        {
            display.Content = Placeholder;
            return;
        }
        var showCaret = IsFocused && (long)(Engine.Clock.RealtimeSinceStartup * 2) % 2 == 0;
        var elements = Elements(_text);
        if (showCaret) elements.Insert(Math.Clamp(CaretPosition, 0, elements.Count), "|");
        display.Content = string.Concat(elements);
    }

    private static int Length(string s) => new StringInfo(s).LengthInTextElements;

    private static List<string> Elements(string s)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }
}
