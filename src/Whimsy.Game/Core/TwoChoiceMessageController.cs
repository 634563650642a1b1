using Whimsy.Engine.UI;

namespace Whimsy.Game.Core;

/// <summary>The two-choice dialog panel: a message and two buttons.</summary>
public sealed class TwoChoiceMessageController : MessagePanel, MessageManager.ITwoChoiceMessageHandler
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

    /// <inheritdoc />
    public override void ShowMessage(MessageManager.IMessage message)
    {
        if (!IsFree || message is not MessageManager.TwoChoiceMessage m) return;
        if (MessageText is not null) MessageText.Content = m.Message;
        if (Button1Text is not null) Button1Text.Content = m.ChoiceATitle;
        if (Button2Text is not null) Button2Text.Content = m.ChoiceBTitle;
        Listen(Button1, m.ChoiceAAction);
        Listen(Button2, m.ChoiceBAction);
        Open();
    }

    /// <inheritdoc />
    protected override void Register(MessageManager mm) => mm.AddHandler(this);

    /// <inheritdoc />
    protected override void Unregister(MessageManager mm) => mm.DropHandler(this);
}
