using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Inventory;

/// <summary>
/// The card that shows an item just picked up ("GetItemPanel" beside the bag): a click anywhere
/// closes it and gives the level its controls ("Game/Control" beside it) back. Looked up when
/// clicked, so one card template serves every level.
/// </summary>
public sealed class PickUpCard : Component, IPointerClickHandler
{
    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        SceneObject.SetActive(false);
        SceneObject.Parent?.Find("Game/Control")?.SetActive(true);
    }
}
