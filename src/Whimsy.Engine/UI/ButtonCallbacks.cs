using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>The calls a button makes when clicked, written in content (target, method, argument).</summary>
public sealed class ButtonCallbacks : Component
{
    /// <summary>The calls, in order.</summary>
    public CallbackList onClick = new();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        var button = GetComponent<Button>() ?? throw new InvalidOperationException($"{SceneObject.Path}: ButtonCallbacks needs a Button on the same object.");
        AddDisposable(button.AddListener(() => onClick.Invoke(Engine.Log)));
    }
}
