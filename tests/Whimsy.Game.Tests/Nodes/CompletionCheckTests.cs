/*
 * Tests the checks that decide whether a node may complete: click order, included and excluded
 * clicks, activation, checkpoints, other controllers, sprites and texts. Each test adds the check
 * to a fresh object, sets its fields and calls Check directly, without running frames. The click
 * tests spell their history as letters, which Obj turns into the objects made in the constructor.
 * Several tests change the state between two calls to show that Check reads it anew.
 */
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Tests.Nodes;

public sealed class CompletionCheckTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly SceneObject _a;
    private readonly SceneObject _b;
    private readonly SceneObject _c;
    private readonly SceneObject _x;

    public CompletionCheckTests()
    {
        var root = _f.H.Engine.CreateObject("Lock");
        (_a, _b, _c, _x) = (_f.H.Engine.CreateObject("A", root), _f.H.Engine.CreateObject("B", root), _f.H.Engine.CreateObject("C", root), _f.H.Engine.CreateObject("X", root));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the limit before adding clicks, so that it applies as the history grows. The correct
    /// order is always A, B, C.
    /// </summary>
    private ClickOrderCheck Order(int max, params SceneObject[] clicks)
    {
        var check = _f.H.Engine.CreateObject("Order").AddComponent<ClickOrderCheck>();
        check.CorrectOrder = [_a, _b, _c];
        check.MaxCount = max;
        foreach (var c in clicks) check.AddClick(c);
        return check;
    }

    /// <summary>
    /// With a limit of 3, AABC drops its oldest click and leaves ABC, which matches. A limit of 0
    /// means no limit, so all four clicks remain and fail. AB fails because it is incomplete.
    /// </summary>
    [Theory]
    [InlineData(3, "AABC", true)]
    [InlineData(0, "AABC", false)]
    [InlineData(0, "ABC", true)]
    [InlineData(0, "AB", false)]
    public void Click_order_compares_the_names_of_the_history(int max, string clicks, bool expected)
        => Assert.Equal(expected, Order(max, clicks.Select(Obj).ToArray()).Check());

    /// <summary>
    /// No clicks count as a beginning, and AB is one too. ABCA fails because it is longer than the
    /// order, even though it starts with all of it.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("AB", true)]
    [InlineData("B", false)]
    [InlineData("ABCA", false)]
    public void Following_the_order_passes_while_the_history_is_a_beginning_of_it(string clicks, bool expected)
    {
        var follow = _f.H.Engine.CreateObject("Follow").AddComponent<FollowClickOrderCheck>();
        follow.clickOrderCheck = Order(0, clicks.Select(Obj).ToArray());
        Assert.Equal(expected, follow.Check());
    }

    /// <summary>
    /// An excluded X fails in either mode, while Y is on neither list and does not matter. Without
    /// needAll, missing A or B is accepted, even with no clicks; with it, both must appear.
    /// </summary>
    [Theory]
    [InlineData("A", false, true)]
    [InlineData("A", true, false)]
    [InlineData("ABY", false, true)]
    [InlineData("ABY", true, true)]
    [InlineData("ABX", false, false)]
    [InlineData("ABX", true, false)]
    [InlineData("", false, true)]
    [InlineData("", true, false)]
    public void Include_and_exclude_ignore_order_and_repetitions(string clicks, bool needAll, bool expected)
    {
        var y = _f.H.Engine.CreateObject("Y");
        var check = _f.H.Engine.CreateObject("IE").AddComponent<IncludeExcludeClickOrderCheck>();
        // Y needs its own object here: Obj would turn it into the excluded X and make the ABY rows
        // fail.
        check.clickOrderCheck = Order(0, clicks.Select(ch => ch == 'Y' ? y : Obj(ch)).ToArray());
        check.IncludeGos = [_a, _b];
        check.ExcludeGos = [_x];
        check.NeedIncludeAll = needAll;
        Assert.Equal(expected, check.Check());
    }

    [Fact]
    public void Activation_counts_the_own_flag_and_checkpoints_and_exclusions_read_now()
    {
        // Checkpoints are data assets: they reach the store and bus of the engine that is running.
        using var running = _f.H.Engine.MakeCurrent();
        var activation = _f.H.Engine.CreateObject("Act").AddComponent<ActivationCheck>();
        // Hides the parent, so A is not active in the scene although its own flag is still on. The
        // check passes, which shows that it reads the object's own flag.
        _a.Parent!.SetActive(false);
        _b.SetActive(false);
        activation.ActiveGo = [_a];
        activation.InactiveGo = [_b];
        Assert.True(activation.Check());
        _b.SetActive(true);
        Assert.False(activation.Check());

        var checkpoints = _f.H.Engine.CreateObject("Cp").AddComponent<CheckpointCheck>();
        // An empty list counts as complete, so the check passes, and 检测未完成 turns that answer
        // round. With the flag on, an unfinished checkpoint passes and fails once its single key
        // is checked.
        Assert.True(checkpoints.Check());
        checkpoints.检测未完成 = true;
        Assert.False(checkpoints.Check());
        var cp = new Checkpoint { CompleteCheckCount = 1, ID = new SQLIdHolder { ID = "k" } };
        checkpoints.checkpoints = [cp];
        Assert.True(checkpoints.Check());
        cp.Check(1);
        Assert.False(checkpoints.Check());

        // The FlagCheck starts false, so the other controller does not qualify and the exclusion
        // passes. Raising the flag reverses it without any step or completion of that node.
        var other = _f.Make(NodeFixture.Node("Other").With<FlagCheck>()).GetComponent<NodeController>()!;
        var exclude = _f.H.Engine.CreateObject("Ex").AddComponent<ExcludeConditionCheck>();
        exclude.Controllers = [other];
        Assert.True(exclude.Check());
        other.SceneObject.GetComponent<FlagCheck>()!.Value = true;
        Assert.False(exclude.Check());
    }

    [Fact]
    public void Sprites_compare_by_identity_and_texts_exactly()
    {
        var sprites = _f.H.Engine.Sprites;
        var image = _a.AddComponent<Image>();
        var check = _a.AddComponent<SpriteCheck>();
        check.image = image;
        Assert.True(check.Check()); // both missing
        check.CorrectSprite = sprites.Get("demo/star.svg");
        // The leading slash still yields the same sprite object, which a comparison by identity
        // needs.
        image.Sprite = sprites.Get("/demo/star.svg");
        Assert.True(check.Check());
        image.Sprite = sprites.Get("demo/balloon.png");
        Assert.False(check.Check());

        var text = _b.AddComponent<Text>();
        var textCheck = _b.AddComponent<TextCheck>();
        textCheck.text = text;
        // Passes with neither side set, as both texts start out equal.
        Assert.True(textCheck.Check());
        // The trailing space makes the texts differ: nothing is trimmed.
        text.Content = "1234 ";
        textCheck.CorrectText = "1234";
        Assert.False(textCheck.Check());
        var mesh = _c.AddComponent<MeshText>();
        mesh.Content = "1234";
        // Clears the ordinary text, so the comparison has to use the mesh text.
        textCheck.text = null;
        textCheck.meshText = mesh;
        Assert.True(textCheck.Check());
    }

    /// <summary>
    /// Any letter other than A, B or C gives X.
    /// </summary>
    private SceneObject Obj(char name) => name switch { 'A' => _a, 'B' => _b, 'C' => _c, _ => _x };
}
