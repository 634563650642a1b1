using Whimsy.Engine.UI;

namespace Whimsy.Game.Core;

/// <summary>The one-choice dialog panel: a message and one button.</summary>
public sealed class OneChoiceMessageController : MessagePanel, MessageManager.IOneChoiceMessageHandler
{
    /// <summary>The message label.</summary>
    public Text? MessageText;

    /// <summary>The button's label.</summary>
    public Text? ButtonText;

    /// <summary>The button.</summary>
    public Button? Button;

    /// <inheritdoc />
    public override void ShowMessage(MessageManager.IMessage message)
    {
        if (!IsFree || message is not MessageManager.OneChoiceMessage m) return;
        if (MessageText is not null) MessageText.Content = m.Message;
        if (ButtonText is not null) ButtonText.Content = m.ChoiceTitle;
        Listen(Button, m.ChoiceAction);
        Open();
    }

    /// <inheritdoc />
    protected override void Register(MessageManager mm) => mm.AddHandler(this);

    /// <inheritdoc />
    protected override void Unregister(MessageManager mm) => mm.DropHandler(this);
}
