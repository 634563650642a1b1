using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// A choice among text options. Its caption (the first <see cref="Text"/> under it) shows the
/// chosen option; a click opens the list over everything, a click on an option chooses it, a
/// click outside closes the list. Listeners hear every change of <see cref="Value"/>.
/// </summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    /// <summary>Height of one option row in canvas units.</summary>
    public const float RowHeight = 80f;

    private readonly Listeners<int> _changed = new();
    private int _value;
    private SceneObject? _list;

    /// <summary>The options, in order.</summary>
    public List<string> Options { get; set; } = new();

    /// <summary>Colour of the option list.</summary>
    public Color ListColor { get; set; } = Color.FromHex("#FFFFFF");

    /// <summary>Colour of option texts.</summary>
    public Color OptionTextColor { get; set; } = Color.FromHex("#333333");

    /// <summary>Font size of option texts.</summary>
    public float OptionFontSize { get; set; } = 36f;

    /// <summary>Whether the list is open.</summary>
    public bool IsOpen => _list is { IsDestroying: false };

    /// <summary>Index of the chosen option; setting a new value updates the caption and tells the listeners.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (clamped == _value) return;
            SetValueWithoutNotify(clamped);
            _changed.Invoke(clamped, e => Engine.Log.LogException(e, $"Change listener of {SceneObject.Path}"));
        }
    }

    /// <summary>Chooses an option without telling the listeners.</summary>
    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshCaption();
    }

    /// <summary>Adds a listener for value changes; dispose the result to remove it.</summary>
    public IDisposable AddListener(Action<int> onChanged) => _changed.Add(onChanged);

    /// <summary>Opens the option list, or closes it when it is open.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer) => Toggle();

    /// <inheritdoc />
    protected internal override void Start() => RefreshCaption();

    /// <inheritdoc />
    protected internal override void OnDisable() => Close();

    private void Open()
    {
        if (Options.Count == 0) return;
        var rect = SceneObject.Rect;
        // The list is a root so that it draws over everything; a full-view blocker closes it on an outside click.
        _list = Engine.CreateObject($"{SceneObject.Name} List");
        _list.Size = new Vector2(100000, 100000);
        _list.AddComponent<Image>().Color = Color.Transparent;
        _list.AddComponent<OptionRow>().Setup(this, -1);
        var top = rect.YMin;
        for (var i = 0; i < Options.Count; i++)
        {
            var row = Engine.CreateObject($"Option {i}", _list);
            row.Size = new Vector2(rect.Width, RowHeight);
            row.Position = new Vector2(rect.Center.X, top - RowHeight * (i + 0.5f));
            var image = row.AddComponent<Image>();
            image.Color = i == _value ? ListColor.Multiply(new Color(225, 232, 255)) : ListColor;
            row.AddComponent<OptionRow>().Setup(this, i);
            var label = Engine.CreateObject("Label", row);
            label.Size = row.Size - new Vector2(24, 0);
            var text = label.AddComponent<Text>();
            text.Content = Options[i];
            text.FontSize = OptionFontSize;
            text.Color = OptionTextColor;
            text.Alignment = TextAlignment.MiddleLeft;
            text.RaycastTarget = false;
        }
    }

    private void Close()
    {
        if (_list is { IsDestroying: false }) _list.Destroy();
        _list = null;
    }

    internal void Choose(int index)
    {
        Close();
        if (index >= 0) Value = index;
    }

    private void RefreshCaption()
    {
        if (SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } caption && Options.Count > 0)
            caption.Content = Options[_value];
    }

    /// <summary>One row of an open list (index −1: the blocker behind the rows).</summary>
    private sealed class OptionRow : Component, IPointerClickHandler
    {
        private Dropdown? _owner;
        private int _index;

        public void Setup(Dropdown owner, int index)
        {
            _owner = owner;
            _index = index;
        }

        public void OnPointerClick(PointerEvent pointer) => _owner?.Choose(_index);
    }
}
