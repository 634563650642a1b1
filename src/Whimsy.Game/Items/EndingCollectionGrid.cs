using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Items;

/// <summary>A cell of the endings page.</summary>
public sealed class EndingCollectionGrid : Component, IPointerClickHandler
{
    /// <summary>The entry the cell shows.</summary>
    public EndingCollection? endingCollection;

    /// <summary>Asks the page to open the info panel for this cell.</summary>
    public void ShowEndingInfoPanel() => Engine.Bus.Publish(SceneObject);

    /// <inheritdoc />
    public bool ReactsToClick => BaseCollections.CellOpens(SceneObject);

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        if (BaseCollections.CellOpens(SceneObject)) ShowEndingInfoPanel();
    }
}
