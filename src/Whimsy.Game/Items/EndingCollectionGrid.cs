namespace Whimsy.Game.Items;

/// <summary>A cell of the endings page.</summary>
public sealed class EndingCollectionGrid : BaseCollectionGrid<EndingCollection>
{
    /// <summary>The entry the cell shows.</summary>
    public EndingCollection? endingCollection;

    /// <inheritdoc />
    public override EndingCollection? Entry
    {
        get => endingCollection;
        internal set => endingCollection = value;
    }

    /// <summary>Asks the page to open the info panel for this cell.</summary>
    public void ShowEndingInfoPanel() => PublishCell();
}
