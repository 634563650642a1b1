using R3;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Core;

/// <summary>The two-choice dialog panel: a message and two buttons.</summary>
public sealed class TwoChoiceMessageController : Component, MessageManager.ITwoChoiceMessageHandler
{
    /// <summary>The message label.</summary>
    public Text? MessageText;

    /// <summary>The first button's label.</summary>
    public Text? Button1Text;

    /// <summary>The second button's label.</summary>
    public Text? Button2Text;

    /// <summary>The first button (choice A).</summary>
    public Button? Button1;

    /// <summary>The second button (choice B).</summary>
    public Button? Button2;

    [Inject] private MessageManager? _mm;

    private readonly CompositeDisposable _clicks = new();
    private bool isFinish;

    /// <inheritdoc />
    public bool IsFinish() => isFinish;

    /// <inheritdoc />
    public void ShowMessage(MessageManager.IMessage message)
    {
        if (SceneObject.ActiveSelf || message is not MessageManager.TwoChoiceMessage m) return;
        if (MessageText is not null) MessageText.Content = m.Message;
        if (Button1Text is not null) Button1Text.Content = m.ChoiceATitle;
        if (Button2Text is not null) Button2Text.Content = m.ChoiceBTitle;
        if (Button1 is not null) _clicks.Add(Button1.AddListener(() => Answer(m.ChoiceAAction)));
        if (Button2 is not null) _clicks.Add(Button2.AddListener(() => Answer(m.ChoiceBAction)));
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
