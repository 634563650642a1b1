using R3;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Core;

/// <summary>The one-choice dialog panel: a message and one button.</summary>
public sealed class OneChoiceMessageController : Component, MessageManager.IOneChoiceMessageHandler
{
    /// <summary>The message label.</summary>
    public Text? MessageText;

    /// <summary>The button's label.</summary>
    public Text? ButtonText;

    /// <summary>The button.</summary>
    public Button? Button;

    [Inject] private MessageManager? _mm;

    private readonly CompositeDisposable _clicks = new();
    private bool isFinish;

    /// <inheritdoc />
    public bool IsFinish() => isFinish;

    /// <inheritdoc />
    public void ShowMessage(MessageManager.IMessage message)
    {
        if (SceneObject.ActiveSelf || message is not MessageManager.OneChoiceMessage m) return;
        if (MessageText is not null) MessageText.Content = m.Message;
        if (ButtonText is not null) ButtonText.Content = m.ChoiceTitle;
        if (Button is not null) _clicks.Add(Button.AddListener(() => Answer(m.ChoiceAction)));
        isFinish = false;
        SceneObject.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        SceneObject.SetActive(false);
        Manager().AddHandler(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _mm?.DropHandler(this);

    private void Answer(Func<bool>? choice)
    {
        choice?.Invoke();
        SceneObject.SetActive(false);
        isFinish = true;
        _clicks.Clear();
    }

    private MessageManager Manager() => _mm ?? throw new InvalidOperationException($"{SceneObject.Path}: the dialog has no message manager; it was not injected.");
}
