using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Items;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Inventory;

/// <summary>Picks an item up: the pick-up sound, the item into the bag, then the find told to the items gallery.</summary>
[Node(NodeAttribute.NodeType.Action, "03-道具相关/拾取道具")]
public sealed class GetItemAction : NodeCompleteAction
{
    /// <summary>The item given.</summary>
    public ItemInfo? item;

    [Inject] private InventoryController? _im;
    [Inject] private CollectionManager? _cm;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var given = item ?? throw new InvalidOperationException($"GetItemAction on {SceneObject.Path} gives no item.");
        var im = _im ?? throw new InvalidOperationException($"GetItemAction on {SceneObject.Path}: the inventory service was not injected.");
        var cm = _cm ?? throw new InvalidOperationException($"GetItemAction on {SceneObject.Path}: the collection service was not injected.");
        // Effects are optional: the sound manager comes with the start scene, and a level or screen run without it (headless tests, tools) stays silent.
        SceneServices.Of(Engine).Optional<SoundManager>()?.PlaySoundEffect(AudioTypeDefault.Audio_GetItem);
        im.GetItem(given);
        cm.AddCollection("GetItem" + given.Name);
        FinishActing = true;
    }
}
