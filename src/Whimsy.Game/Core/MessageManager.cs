using System.Collections;
using R3;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Messaging;
using Whimsy.Engine.Routines;

namespace Whimsy.Game.Core;

/// <summary>
/// Turns every dialog message published on the bus (as <see cref="IMessage"/>) into a command, so
/// dialogs of one kind show one after another and a dialog's command ends when the player has
/// pressed a button. Dialog views register themselves as handlers of one kind of message.
/// </summary>
public sealed class MessageManager : IInitializable, IDisposable
{
    /// <summary>A dialog message.</summary>
    public interface IMessage
    {
        /// <summary>The handler interface that can show this message.</summary>
        Type GetHandlerType();

        /// <summary>How the dialog's command joins its line.</summary>
        CommandHandler.ExecuteType GetExecuteType();

        /// <summary>The dialog's command title.</summary>
        string GetExecuteTitle();

        /// <summary>The dialog's queue line.</summary>
        int GetQueueLine();
    }

    /// <summary>A dialog view.</summary>
    public interface IMessageHandler
    {
        /// <summary>Whether the player has answered the dialog shown.</summary>
        bool IsFinish();

        /// <summary>Shows <paramref name="message"/>.</summary>
        void ShowMessage(IMessage message);
    }

    /// <summary>A view of two-choice dialogs.</summary>
    public interface ITwoChoiceMessageHandler : IMessageHandler;

    /// <summary>A view of one-choice dialogs.</summary>
    public interface IOneChoiceMessageHandler : IMessageHandler;

    /// <summary>A view of picture dialogs.</summary>
    public interface IImageMessageHandler : IMessageHandler;

    /// <summary>A text with two answers.</summary>
    public sealed record TwoChoiceMessage(string Message, string ChoiceATitle, Func<bool>? ChoiceAAction, string ChoiceBTitle, Func<bool>? ChoiceBAction, CommandHandler.ExecuteType ExecuteType) : IMessage
    {
        /// <inheritdoc />
        public Type GetHandlerType() => typeof(ITwoChoiceMessageHandler);

        /// <inheritdoc />
        public CommandHandler.ExecuteType GetExecuteType() => ExecuteType;

        /// <inheritdoc />
        public string GetExecuteTitle() => "CastTCMsg";

        /// <inheritdoc />
        public int GetQueueLine() => -402;
    }

    /// <summary>A text with one answer.</summary>
    public sealed record OneChoiceMessage(string Message, string ChoiceTitle, Func<bool>? ChoiceAction, CommandHandler.ExecuteType ExecuteType) : IMessage
    {
        /// <inheritdoc />
        public Type GetHandlerType() => typeof(IOneChoiceMessageHandler);

        /// <inheritdoc />
        public CommandHandler.ExecuteType GetExecuteType() => ExecuteType;

        /// <inheritdoc />
        public string GetExecuteTitle() => "CastOCMsg";

        /// <inheritdoc />
        public int GetQueueLine() => -401;
    }

    /// <summary>A picture with a text; no view shows these yet.</summary>
    public sealed record ImageMessage(string Message, Sprite? sprite, Action? ClickAction, CommandHandler.ExecuteType ExecuteType) : IMessage
    {
        /// <inheritdoc />
        public Type GetHandlerType() => typeof(IImageMessageHandler);

        /// <inheritdoc />
        public CommandHandler.ExecuteType GetExecuteType() => ExecuteType;

        /// <inheritdoc />
        public string GetExecuteTitle() => "CastImageMsg";

        /// <inheritdoc />
        public int GetQueueLine() => -403;
    }

    /// <summary>The failure of a dialog nobody can show.</summary>
    public const string NoHandler = "No Message Handler Subscribe";

    private readonly CommandHandler _ch;
    private readonly MessageBus _bus;
    private readonly RoutineRunner _routines;
    private IDisposable? _subscription;

    /// <summary>A manager that queues dialogs on <paramref name="ch"/>.</summary>
    public MessageManager(CommandHandler ch, MessageBus bus, RoutineRunner routines)
    {
        _ch = ch ?? throw new ArgumentNullException(nameof(ch));
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _routines = routines ?? throw new ArgumentNullException(nameof(routines));
    }

    /// <summary>Registered views by their type, in registration order; null until initialised.</summary>
    public List<KeyValuePair<Type, IMessageHandler>>? HandlerDic { get; private set; }

    /// <summary>Asks for a dialog: publishes <paramref name="message"/> on <paramref name="bus"/> as a dialog message.</summary>
    public static void Request(MessageBus bus, IMessage message)
    {
        ArgumentNullException.ThrowIfNull(bus);
        bus.Publish(message ?? throw new ArgumentNullException(nameof(message)));
    }

    /// <inheritdoc />
    public void Initialize()
    {
        HandlerDic = new List<KeyValuePair<Type, IMessageHandler>>();
        _subscription = _bus.Subscribe<IMessage>(message =>
        {
            var command = Observable.Create<Unit>(observer => _routines.Start(ShowMessage(observer, message), message.GetExecuteTitle()));
            _ch.ExecuteCommand(command, message.GetExecuteType(), message.GetExecuteTitle(), message.GetQueueLine());
        });
    }

    /// <summary>Registers a view under its own type; the first view of a type stays.</summary>
    public void AddHandler<T>(T handler) where T : IMessageHandler
    {
        var table = HandlerDic ?? throw new InvalidOperationException("The message manager is not initialised yet.");
        if (table.Any(p => p.Key == typeof(T))) return;
        table.Add(new KeyValuePair<Type, IMessageHandler>(typeof(T), handler));
    }

    /// <summary>Removes the view registered under <typeparamref name="T"/>, whichever it is.</summary>
    public void DropHandler<T>(T handler) where T : IMessageHandler => HandlerDic?.RemoveAll(p => p.Key == typeof(T));

    /// <summary>The dialog's routine: show it on the first fitting view, then complete once it is answered.</summary>
    public IEnumerator ShowMessage(Observer<Unit> observer, IMessage message)
    {
        ArgumentNullException.ThrowIfNull(observer);
        ArgumentNullException.ThrowIfNull(message);
        var view = (HandlerDic ?? []).FirstOrDefault(p => message.GetHandlerType().IsAssignableFrom(p.Key)).Value;
        if (view is null)
        {
            observer.OnCompleted(Result.Failure(new InvalidOperationException(NoHandler)));
            yield break;
        }
        view.ShowMessage(message);
        while (true)
        {
            var finished = view.IsFinish();
            observer.OnNext(Unit.Default);
            if (finished)
            {
                observer.OnCompleted();
                yield break;
            }
            yield return null;
        }
    }

    /// <inheritdoc />
    public void Dispose() => _subscription?.Dispose();
}
