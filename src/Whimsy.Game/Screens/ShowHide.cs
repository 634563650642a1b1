using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>A screen control that opens and closes panels at once when its button is clicked (no queue, no fade).</summary>
public sealed class ShowHide : Component
{
    /// <summary>Objects shown by a click.</summary>
    public List<SceneObject> Show = new();

    /// <summary>Objects hidden by a click (before the others are shown).</summary>
    public List<SceneObject> Hide = new();

    /// <summary>Hides <see cref="Hide"/>, then shows <see cref="Show"/>.</summary>
    public void Switch()
    {
        foreach (var obj in Hide) obj?.SetActive(false);
        foreach (var obj in Show) obj?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) AddDisposable(button.AddListener(Switch));
    }
}
