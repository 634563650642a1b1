using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Items;

/// <summary>
/// A cell of a gallery page showing one <typeparamref name="TEntry"/>: a click publishes the cell on
/// the bus for its page to open the info panel, once the cell's control lets it open.
/// </summary>
public abstract class BaseCollectionGrid<TEntry> : Component, IPointerClickHandler
    where TEntry : BaseCollection
{
    /// <summary>The entry the cell shows (the cell's own named field).</summary>
    public abstract TEntry? Entry { get; internal set; }

    /// <inheritdoc />
    public bool ReactsToClick => BaseCollections.CellOpens(SceneObject);

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent pointer)
    {
        if (BaseCollections.CellOpens(SceneObject)) PublishCell();
    }

    /// <summary>Asks the page to open the info panel for this cell.</summary>
    protected void PublishCell() => Engine.Bus.Publish(SceneObject);
}
