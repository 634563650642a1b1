/*
 * Sends pointer input through the engine and checks which components hear of it, and in what
 * order. Boxes are placed in the scene, the harness or the test reports presses, moves and
 * releases, and a step delivers them. Handlers write to a shared journal, so the order between
 * objects and components can be compared as one list. The last test reads the hover state, which
 * is worked out at each step even if the pointer has not moved.
 */
using System.Numerics;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Input;

public sealed class PointerDispatcherTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Implements the whole set of press, click and drag interfaces, so an unexpected event also
    /// appears in the journal and breaks the comparison.
    /// </summary>
    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Starts as a private list; entries reach the test's journal only after the shared list is
        /// assigned.
        /// </summary>
        public List<string> Journal { get; set; } = new();

        /// <summary>How the handler names itself; the object's name unless set.</summary>
        public string? Tag { get; set; }

        private string Me => Tag ?? SceneObject.Name;

        /// <summary>
        /// Names the hit object beside the handler, because they differ when an event has bubbled
        /// up from a child.
        /// </summary>
        public void OnPointerDown(PointerEvent pointer) => Journal.Add($"{Me} down on {pointer.Hit?.Name}");

        public void OnPointerUp(PointerEvent pointer) => Journal.Add($"{Me} up");

        public void OnPointerClick(PointerEvent pointer) => Journal.Add($"{Me} click");

        public void OnBeginDrag(PointerEvent pointer) => Journal.Add($"{Me} begin");

        public void OnDrag(PointerEvent pointer) => Journal.Add($"{Me} drag");

        /// <summary>
        /// Rounded to whole units, so that small float errors do not change the text.
        /// </summary>
        public void OnEndDrag(PointerEvent pointer) => Journal.Add($"{Me} end at {pointer.Position.X:0}");
    }

    /// <summary>Handles clicks only, and fails while it handles one.</summary>
    private sealed class FailingClick : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent pointer) => throw new InvalidOperationException("this handler broke");
    }

    /// <summary>
    /// Makes a 100 by 100 object with an image to hit. Pass false for handler when the test adds
    /// its own components or wants an object that handles nothing.
    /// </summary>
    private SceneObject Box(string name, Vector2 at, SceneObject? parent = null, bool handler = true)
    {
        var obj = _h.Engine.CreateObject(name, parent);
        obj.Size = new Vector2(100, 100);
        obj.Position = at;
        obj.AddComponent<Image>();
        if (handler) obj.AddComponent<Handler>().Journal = _journal;
        return obj;
    }

    [Fact]
    public void Events_go_to_the_topmost_hit_and_bubble_to_the_first_handling_ancestor()
    {
        var card = Box("card", Vector2.Zero);
        Box("icon", Vector2.Zero, card, handler: false);
        // Put first among its siblings, it is drawn below the card although it was created later;
        // an entry from it would show that the event went to the wrong object.
        Box("under", Vector2.Zero).SetAsFirstSibling();

        _h.Click(card);

        // The icon is hit but has no handler, so the card above it in the tree receives the events
        // while the hit still names the icon.
        Assert.Equal(["card down on icon", "card up", "card click"], _journal);
    }

    [Fact]
    public void Every_enabled_handler_on_the_hit_object_gets_each_event_in_component_order()
    {
        var card = Box("card", Vector2.Zero, handler: false);
        card.AddComponent<Handler>().Tag = "first";
        // Stands between two working handlers, so "last click" in the journal proves that an
        // exception in one handler does not keep the event from those after it.
        card.AddComponent<FailingClick>();
        card.AddComponent<Handler>().Tag = "off";
        card.AddComponent<Handler>().Tag = "last";
        // These handlers were added without Box, which would have shared the journal. The tags
        // tell them apart, since they sit on one object.
        foreach (var h in card.GetComponents<Handler>()) h.Journal = _journal;
        card.GetComponents<Handler>().Single(h => h.Tag == "off").Enabled = false;
        Box("beneath", Vector2.Zero).SetAsFirstSibling(); // drawn under the card: hears nothing

        _h.Click(card);
        _h.Drag(card, new Vector2(200, 0), moves: 1);

        // Each event goes to all enabled handlers before the next event starts, and the release
        // comes before the end of the drag. The drag starts at 0 and moves by 200, hence "end at
        // 200".
        Assert.Equal([
            "first down on card", "last down on card", "first up", "last up", "first click", "last click",
            "first down on card", "last down on card", "first begin", "last begin", "first drag", "last drag",
            "first up", "last up", "first end at 200", "last end at 200"], _journal);
        Assert.Contains(_h.Exceptions, e => e.Message.Contains("this handler broke"));
    }

    [Fact]
    public void Taps_that_all_come_between_two_steps_are_each_a_click_in_the_next_one()
    {
        var a = Box("a", Vector2.Zero);
        var b = Box("b", new Vector2(300, 0));
        foreach (var target in new[] { a, a, b })
        {
            // No step runs between the taps, so three presses and three releases are waiting when
            // the single step comes; none may be merged, even the two on the same box.
            _h.Engine.Pointer.Press(target.Rect.Center);
            _h.Engine.Pointer.Release(target.Rect.Center);
        }
        _h.Step();
        Assert.Equal(["a down on a", "a up", "a click", "a down on a", "a up", "a click", "b down on b", "b up", "b click"], _journal);
    }

    [Fact]
    public void A_drag_past_the_threshold_replaces_the_click()
    {
        var item = Box("item", Vector2.Zero);
        _h.Drag(item, new Vector2(200, 0), moves: 4);
        // The four moves give one begin and four drags. The first move past the threshold yields
        // both a begin and a drag, and no click follows the release.
        Assert.Equal(["item down on item", "item begin", "item drag", "item drag", "item drag", "item drag", "item up", "item end at 200"], _journal);
    }

    [Fact]
    public void No_click_when_released_elsewhere_or_when_the_button_is_not_interactable()
    {
        var a = Box("a", Vector2.Zero);
        _h.Engine.Pointer.Press(a.Rect.Center);
        // Released over empty space, so the press has no matching release on the box. Only the
        // absence of a click is checked; the down event is free to appear.
        _h.Engine.Pointer.Release(new Vector2(300, 300));
        _h.Step();
        Assert.DoesNotContain("a click", _journal);

        var clicks = 0;
        // Stands 300 units away from the first box, so that the clicks cannot land on that one.
        var obj = Box("button", new Vector2(0, 300), handler: false);
        var button = obj.AddComponent<Button>();
        button.AddListener(() => clicks++);
        _h.Click(obj);
        button.Interactable = false;
        _h.Click(obj);
        // The click made while the button was interactable counts; the one after it was switched
        // off adds nothing.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_under_the_pointer_shows_its_highlight_and_the_pointer_knows_it_can_click_there()
    {
        var ok = _h.Engine.CreateObject("ok");
        ok.Size = new Vector2(100, 100);
        var image = ok.AddComponent<Image>();
        var button = ok.AddComponent<Button>();
        var off = _h.Engine.CreateObject("off");
        off.Size = new Vector2(100, 100);
        off.Position = new Vector2(300, 0);
        off.AddComponent<Image>();
        // Starts switched off, so hovering over it must give neither a highlight nor a clickable
        // pointer.
        off.AddComponent<Button>().Interactable = false;

        _h.Engine.Pointer.Move(Vector2.Zero);
        _h.Step();
        Assert.Equal((button.HighlightedColor, true), (image.Tint, _h.Engine.PointerOverClickable));

        _h.Engine.Pointer.Move(new Vector2(300, 0));
        _h.Step();
        // Leaving the first button restores its normal tint in the same step that finds the
        // disabled one under the pointer.
        Assert.Equal((button.NormalColor, false), (image.Tint, _h.Engine.PointerOverClickable));

        // The pointer stays still while the disabled button wakes up: the frame notices.
        off.GetComponent<Button>()!.Interactable = true;
        _h.Step();
        Assert.True(_h.Engine.PointerOverClickable);

        // Far outside both buttons, so the clickable state must fall back to false.
        _h.Engine.Pointer.Move(new Vector2(600, 600));
        _h.Step();
        Assert.False(_h.Engine.PointerOverClickable);
    }
}
