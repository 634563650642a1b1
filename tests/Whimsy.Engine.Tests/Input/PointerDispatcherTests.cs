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

    private sealed class Handler : Component, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal { get; set; } = new();

        public void OnPointerDown(PointerEvent pointer) => Journal.Add($"{SceneObject.Name} down on {pointer.Hit?.Name}");

        public void OnPointerClick(PointerEvent pointer) => Journal.Add($"{SceneObject.Name} click");

        public void OnBeginDrag(PointerEvent pointer) => Journal.Add($"{SceneObject.Name} begin");

        public void OnDrag(PointerEvent pointer) => Journal.Add($"{SceneObject.Name} drag");

        public void OnEndDrag(PointerEvent pointer) => Journal.Add($"{SceneObject.Name} end at {pointer.Position.X:0}");
    }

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
        Box("under", Vector2.Zero).SetAsFirstSibling();

        _h.Click(card);

        Assert.Equal(["card down on icon", "card click"], _journal);
    }

    [Fact]
    public void A_drag_past_the_threshold_replaces_the_click()
    {
        var item = Box("item", Vector2.Zero);
        _h.Drag(item, new Vector2(200, 0), moves: 4);
        Assert.Equal(["item down on item", "item begin", "item drag", "item drag", "item drag", "item drag", "item end at 200"], _journal);
    }

    [Fact]
    public void No_click_when_released_elsewhere_or_when_the_button_is_not_interactable()
    {
        var a = Box("a", Vector2.Zero);
        _h.Engine.Pointer.Press(a.Rect.Center);
        _h.Engine.Pointer.Release(new Vector2(300, 300));
        _h.Step();
        Assert.DoesNotContain("a click", _journal);

        var clicks = 0;
        var obj = Box("button", new Vector2(0, 300), handler: false);
        var button = obj.AddComponent<Button>();
        button.AddListener(() => clicks++);
        _h.Click(obj);
        button.Interactable = false;
        _h.Click(obj);
        Assert.Equal(1, clicks);
    }
}
