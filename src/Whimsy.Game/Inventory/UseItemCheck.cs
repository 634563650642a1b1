using Whimsy.Engine.Physics;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Inventory;

/// <summary>
/// A drop target for one item. While that item is dragged the target is ready; while it is over
/// the target's trigger area a release runs the complete child nodes of the target's node, and
/// each child that starts running uses the item up (unless <see cref="KeepItem"/>).
/// </summary>
[Node(NodeAttribute.NodeType.Action, "03-道具相关/使用道具")]
public sealed class UseItemCheck : NodeCompleteAction, ITriggerHandler
{
    /// <summary>The item this target accepts.</summary>
    public ItemInfo? ItemInfo;

    /// <summary>The item stays in the bag after use.</summary>
    public bool KeepItem;

    /// <summary>The accepted item is being dragged.</summary>
    public bool ItemIsUseable;

    /// <summary>The accepted item is being dragged over the target.</summary>
    public bool CanUse;

    /// <summary>The drop listener made on entering the target.</summary>
    public IDisposable? disposable;

    [Inject] private InventoryController? _ic;

    /// <inheritdoc />
    protected override void Awake()
    {
        AddDisposable(Engine.Bus.Subscribe<ItemInfo>(item =>
        {
            if (IsAccepted(item)) ItemIsUseable = true;
        }));
        AddDisposable(Engine.Bus.Subscribe<string>(text =>
        {
            if (text != ItemOnDragAction.DragEndMessage || CanUse) return;
            ItemIsUseable = false;
            StopListening();
        }));
    }

    /// <inheritdoc />
    public void OnTriggerEnter2D(TriggerArea other)
    {
        if (!ItemIsUseable) return;
        CanUse = true;
        StopListening();
        disposable = Engine.Bus.Subscribe<string>(OnDrop);
    }

    /// <inheritdoc />
    public void OnTriggerExit2D(TriggerArea other)
    {
        if (!ItemIsUseable) return;
        StopListening();
        CanUse = false;
    }

    /// <inheritdoc />
    protected override void OnComplete() => FinishActing = true;

    /// <inheritdoc />
    protected override void OnDestroy() => StopListening();

    private void OnDrop(string text)
    {
        if (text != ItemOnDragAction.DragEndMessage || !CanUse) return;
        ItemIsUseable = false;
        CanUse = false;
        StopListening();
        var node = GetComponent<NodeController>() ?? throw new InvalidOperationException($"The drop target {SceneObject.Path} has no node controller.");
        var item = ItemInfo ?? throw new InvalidOperationException($"The drop target {SceneObject.Path} accepts no item.");
        foreach (var child in node.CompleteChildNodes.ToArray())
        {
            child.CheckCompletion();
            if (!child.IsActing || KeepItem) continue;
            // Effects are optional: the sound manager comes with the start scene, and a level or screen run without it (headless tests, tools) stays silent.
            SceneServices.Of(Engine).Optional<SoundManager>()?.PlaySoundEffect(AudioTypeDefault.Audio_UseItem);
            (_ic ?? throw new InvalidOperationException($"The drop target {SceneObject.Path}: the inventory service was not injected.")).DeleteItem(item);
        }
    }

    private bool IsAccepted(ItemInfo item)
        => ItemInfo is not null && (ReferenceEquals(item, ItemInfo) || (item.AssetPath.Length > 0 && item.AssetPath == ItemInfo.AssetPath));

    private void StopListening()
    {
        disposable?.Dispose();
        disposable = null;
    }
}
