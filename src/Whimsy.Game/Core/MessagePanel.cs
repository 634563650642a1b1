using R3;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Core;

/// <summary>
/// What the dialog panels share: hidden and registered before the first frame, shown for a
/// message, closed by any of its buttons (after the button's choice runs), unregistered when destroyed.
/// </summary>
public abstract class MessagePanel : Component, MessageManager.IMessageHandler
{
    [Inject] private MessageManager? _mm;

    private readonly CompositeDisposable _clicks = new();
    private bool isFinish;

    /// <inheritdoc />
    public bool IsFinish() => isFinish;

    /// <inheritdoc />
    public abstract void ShowMessage(MessageManager.IMessage message);

    /// <summary>Registers the panel under its own type.</summary>
    protected abstract void Register(MessageManager mm);

    /// <summary>Removes the registration of the panel's type.</summary>
    protected abstract void Unregister(MessageManager mm);

    /// <summary>Whether a message can be shown now (the panel is not showing one).</summary>
    protected bool IsFree => !SceneObject.ActiveSelf;

    /// <summary>Makes <paramref name="button"/> answer with <paramref name="choice"/>.</summary>
    protected void Listen(Button? button, Func<bool>? choice)
    {
        if (button is not null) _clicks.Add(button.AddListener(() => Answer(choice)));
    }

    /// <summary>Shows the panel for the message just set up.</summary>
    protected void Open()
    {
        isFinish = false;
        SceneObject.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        SceneObject.SetActive(false);
        Register(_mm ?? throw new InvalidOperationException($"{SceneObject.Path}: the dialog has no message manager; it was not injected."));
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_mm is not null) Unregister(_mm);
    }

    private void Answer(Func<bool>? choice)
    {
        choice?.Invoke();
        SceneObject.SetActive(false);
        isFinish = true;
        _clicks.Clear();
    }
}
