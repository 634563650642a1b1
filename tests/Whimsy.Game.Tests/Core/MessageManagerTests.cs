/*
 * Checks that requests sent over the bus appear as dialogs, one at a time for each kind, and that
 * closing one brings up the next. The two-choice and one-choice views are instantiated once and
 * reused, so tests read the visible text through Shown and answer through Press.
 */
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;
using static Whimsy.Game.Core.CommandHandler;
using static Whimsy.Game.Core.MessageManager;

namespace Whimsy.Game.Tests.Core;

public sealed class MessageManagerTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SceneObject _two;
    private readonly SceneObject _one;
    private readonly List<string> _answers = new();

    public MessageManagerTests()
    {
        var content = ContentServices.For(_f.H.Engine, RepoPaths.Content, typeof(GameServices).Assembly);
        _two = _f.H.Engine.Instantiate(content.Templates.Load("templates/dialogs/two_choice.yaml"));
        _one = _f.H.Engine.Instantiate(content.Templates.Load("templates/dialogs/one_choice.yaml"));
        // One frame lets the views start and hide themselves; the first test relies on the dialog
        // being inactive before anything is asked.
        _f.H.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each answer is noted as text and button label, such as "first:否", so the list shows which
    /// dialog was answered, how, and in what order.
    /// </summary>
    private void Ask(string text, ExecuteType type = ExecuteType.AddToQueue, Action? onA = null)
        => Request(_f.H.Engine.Bus, new TwoChoiceMessage(text, "否", () =>
        {
            _answers.Add($"{text}:否");
            onA?.Invoke();
            return true;
        }, "是", () =>
        {
            _answers.Add($"{text}:是");
            return true;
        }, type));

    /// <summary>
    /// An empty string means that the dialog is hidden.
    /// </summary>
    private string Shown => _two.ActiveSelf ? _two.Find("Card/Message")!.GetComponent<Text>()!.Content : "";

    private void Press(string button)
    {
        _f.H.Click(_two.Find($"Card/{button}")!);
        // The extra frame gives the next waiting dialog time to show before the test looks.
        _f.H.Step();
    }

    [Fact]
    public void Dialogs_of_one_kind_show_one_after_another_and_as_first_jumps_the_queue()
    {
        Assert.False(_two.ActiveSelf);
        Ask("first");
        Ask("second");
        Ask("urgent", ExecuteType.AddToQueueAsFirst);
        _f.H.Step();
        Assert.Equal("first", Shown);
        Assert.Equal("是", _two.Find("Card/Button2/Label")!.GetComponent<Text>()!.Content);

        Press("Button2");
        Assert.Equal("urgent", Shown);
        Press("Button1");
        Assert.Equal("second", Shown);
        Press("Button2");
        Assert.Equal("", Shown);
        Assert.Equal(["first:是", "urgent:否", "second:是"], _answers);
        Assert.Equal(3, _f.Journal.Count(j => j == "msg CastTCMsg"));
    }

    [Fact]
    public void A_callback_that_asks_again_shows_its_dialog_after_this_one_closes()
    {
        // The second request is made inside the first dialog's callback, while that dialog still
        // holds the queue, so it has to wait for the close.
        Ask("retry?", onA: () => Ask("again"));
        _f.H.Step();
        Press("Button1");
        Assert.Equal("again", Shown);
    }

    [Fact]
    public void One_choice_dialogs_close_without_a_callback_and_image_dialogs_have_no_view()
    {
        Request(_f.H.Engine.Bus, new OneChoiceMessage("更新时出错。", "确定", null, ExecuteType.AddToQueue));
        _f.H.Step();
        Assert.True(_one.ActiveSelf);
        Assert.Equal("确定", _one.Find("Card/Button/Label")!.GetComponent<Text>()!.Content);
        _f.H.Click(_one.Find("Card/Button")!);
        _f.H.Step();
        Assert.False(_one.ActiveSelf);
        Assert.Contains("msg CastOCMsg", _f.Journal);

        // No view handles images, so the request ends as a failed command: its trace, containing
        // the NoHandler text, is logged at once without a step.
        Request(_f.H.Engine.Bus, new ImageMessage("picture", null, null, ExecuteType.AddToQueue));
        Assert.Contains(_f.H.Logs, l => l.Message.StartsWith("ActionTrace:", StringComparison.Ordinal) && l.Message.Contains(NoHandler));
    }
}
