namespace Whimsy.Game.Items;

/// <summary>A cell of the items page.</summary>
public sealed class ItemCollectionGrid : BaseCollectionGrid<ItemCollection>
{
    /// <summary>The entry the cell shows.</summary>
    public ItemCollection? itemCollection;

    /// <inheritdoc />
    public override ItemCollection? Entry
    {
        get => itemCollection;
        internal set => itemCollection = value;
    }

    /// <summary>Asks the page to open the info panel for this cell.</summary>
    public void ShowItemInfoPanel() => PublishCell();
}
