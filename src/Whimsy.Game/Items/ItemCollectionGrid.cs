using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Items;

/// <summary>A cell of the items page.</summary>
public sealed class ItemCollectionGrid : Component, IPointerClickHandler
{
    /// <summary>The entry the cell shows.</summary>
    public ItemCollection? itemCollection;

    /// <summary>Asks the page to open the info panel for this cell.</summary>
    public void ShowItemInfoPanel() => Engine.Bus.Publish(SceneObject);

    /// <inheritdoc />
    public bool ReactsToClick => BaseCollections.CellOpens(SceneObject);

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        if (BaseCollections.CellOpens(SceneObject)) ShowItemInfoPanel();
    }
}
