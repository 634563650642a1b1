using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Inventory;

/// <summary>
/// A bag slot that follows the pointer while dragged, announcing the item it shows at every move,
/// and glides home when let go, announcing "ItemDragEnd".
/// </summary>
[Node(NodeAttribute.NodeType.Action, "03-道具相关/拖取道具")]
public sealed class ItemOnDragAction : NodeCompleteAction, IDragHandler, IEndDragHandler
{
    /// <summary>The text announced when a drag ends.</summary>
    public const string DragEndMessage = "ItemDragEnd";

    /// <summary>Seconds the slot takes to return home.</summary>
    public const float ReturnSeconds = 0.2f;

    /// <summary>The camera that draws the bag; the screen's camera when not set.</summary>
    public CanvasCamera? UICamera;

    /// <summary>The slot's world position when it was created, where it returns after a drag.</summary>
    public Vector2 defaltPos;

    [Inject] private InventoryController? _ic;

    /// <inheritdoc />
    protected override void Awake()
    {
        UICamera ??= Engine.Camera;
        defaltPos = SceneObject.WorldPosition;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEvent pointer)
    {
        SceneObject.WorldPosition = UICamera!.ScreenToWorld(pointer.ScreenPosition);
        var held = (_ic ?? throw new InvalidOperationException($"The bag slot {SceneObject.Path}: the inventory service was not injected.")).TempItems;
        var index = ItemIndex();
        if (index < held.Count) Engine.Bus.Publish(held[index]);
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEvent pointer)
    {
        SceneObject.MoveWorld(defaltPos, ReturnSeconds);
        Engine.Bus.Publish(DragEndMessage);
    }

    /// <inheritdoc />
    protected override void OnComplete() => FinishActing = true;

    // The item a slot shows is the one at its place among the active slots.
    private int ItemIndex()
    {
        var parent = SceneObject.Parent;
        if (parent is null) return 0;
        var index = 0;
        foreach (var sibling in parent.Children)
        {
            if (sibling == SceneObject) break;
            if (sibling.ActiveSelf) index++;
        }
        return index;
    }
}
