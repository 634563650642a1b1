using R3;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// A clickable control. Tints the <see cref="Image"/> on its object with the normal, highlighted
/// (pointer over it), pressed or disabled colour, and calls its listeners, in the order added, when
/// clicked while interactable.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly Listeners<Unit> _listeners = new();
    private bool _pressed;
    private bool _hovered;
    private bool _interactable = true;

    /// <summary>Whether clicks are accepted.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            _pressed &= value;
            ApplyLook();
        }
    }

    /// <summary>Image colour at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Image colour while the pointer is over it.</summary>
    public Color HighlightedColor { get; set; } = new(232, 232, 232);

    /// <summary>Image colour while held down.</summary>
    public Color PressedColor { get; set; } = new(200, 200, 200);

    /// <summary>Image colour while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>Adds a click listener; dispose the result to remove just that listener.</summary>
    public IDisposable AddListener(Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        return _listeners.Add(_ => onClick());
    }

    /// <summary>Clicks the button as the pointer would: listeners run only while interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _listeners.Invoke(Unit.Default, e => Engine.Log.LogException(e, $"Click listener of {SceneObject.Path}"));
    }

    /// <inheritdoc />
    public bool ReactsToClick => Interactable;

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer) => Click();

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent pointer)
    {
        _hovered = true;
        ApplyLook();
    }

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent pointer)
    {
        _hovered = false;
        _pressed = false;
        ApplyLook();
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEvent pointer)
    {
        _pressed = Interactable;
        ApplyLook();
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEvent pointer)
    {
        _pressed = false;
        ApplyLook();
    }

    /// <inheritdoc />
    protected internal override void Awake() => ApplyLook();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _hovered = _pressed = false;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (SceneObject?.GetComponent<Image>() is not { } image) return;
        image.Tint = !Interactable ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
    }
}
