using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Items;

/// <summary>The endings page of the gallery; the scene manager counts its entries for the ending level.</summary>
public sealed class EndingCollections : BaseCollections
{
    /// <summary>The live endings page.</summary>
    public static EndingCollections? Instance => Whimsy.Engine.GameEngine.Current?.Singletons.Find<EndingCollections>();

    /// <summary>The live one of <paramref name="engine"/>, for code that knows its engine outside a step.</summary>
    public static EndingCollections? For(GameEngine engine) => engine.Singletons.Find<EndingCollections>();

    /// <summary>The cell container ("结局Root/结局图Mask/Root").</summary>
    public SceneObject? root;

    /// <summary>The info panel ("EndingInfoPanel").</summary>
    public SceneObject? EndingInfoPanel;

    /// <summary>The parsed table, by ending identifier.</summary>
    public Dictionary<string, Dictionary<string, string>> dictEndingDes = new();

    /// <summary>The ending description table.</summary>
    public TextAsset? txtEndingDes;

    /// <summary>The cell made for each row of the table (Grid1, Grid2, … six to a page); unset: the page's own Grid cells are filled in order.</summary>
    public ObjectTemplate? cellTemplate;

    /// <summary>The dot made for each page in the dot row ("结局页小点").</summary>
    public ObjectTemplate? dotTemplate;

    [Inject] private PlayerManager? _pm;

    [Inject] private ResourceStore? _resources;

    /// <summary>Opens the info panel for <paramref name="entry"/>.</summary>
    public void ShowEndingInfoPanel(EndingCollection entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        FillPanel(EndingInfoPanel, dictEndingDes, entry.strId);
        if (EndingInfoPanel?.Find("View/imgItem")?.GetComponent<Image>() is { } picture) picture.Sprite = entry.spDes;
        EndingInfoPanel?.SetActive(true);
    }

    /// <summary>Unlocks the last cell showing the ending <paramref name="id"/>.</summary>
    public void UnlockGrid(string id)
    {
        var cell = Cells(root).LastOrDefault(c => c.GetComponent<EndingCollectionGrid>()?.endingCollection?.strId == id);
        if (cell?.GetComponent<EndingCollectionGrid>()?.endingCollection is not { } entry) return;
        entry.bIsUnlock = true;
        cell.Find("imgUnlock")?.SetActive(false);
        OpenCell(cell);
        if (cell.Find("imgEnd") is { } end)
        {
            if (end.GetComponent<Image>() is { } image) image.Sprite = entry.spCollection;
            end.SetActive(true);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Engine.Singletons.Set(this);
        root = SceneObject.Find("结局Root/结局图Mask/Root");
        EndingInfoPanel = SceneObject.Find("EndingInfoPanel");
        dictEndingDes = new(StringComparer.Ordinal);
        var table = txtEndingDes is null ? new Dictionary<string, Dictionary<string, string>>() : ParseTable(txtEndingDes.Text, "结局ID", txtEndingDes.Path);
        var cells = cellTemplate is not null && root is not null
            ? GalleryGrid.Build(root, cellTemplate, table.Count, SceneObject.Find("结局页小点"), dotTemplate)
            : Cells(root);
        foreach (var (id, row) in table)
        {
            dictEndingDes[id] = row;
            var free = cells.Select(c => c.GetComponent<EndingCollectionGrid>()).FirstOrDefault(g => g is { endingCollection: null });
            if (free is null) continue;
            var entry = new EndingCollection(id, _resources?.LoadSprite("Endings/小图/" + id), _resources?.LoadSprite("Endings/大图/" + id));
            free.endingCollection = entry;
            listCollection.Add(entry);
        }
        AddDisposable(Engine.Bus.Subscribe<string>(OnUnlock));
        AddDisposable(Engine.Bus.Subscribe<SceneObject>(cell =>
        {
            if (cell.GetComponent<EndingCollectionGrid>() is { endingCollection: { } entry } && Cells(root).Contains(cell)) ShowEndingInfoPanel(entry);
        }));
        AddDisposable(Engine.Bus.Subscribe<string>(OnRefresh));
        SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Engine.Singletons.Remove(this);
    }

    private void OnUnlock(string message)
    {
        if (!BusText.TryRest(message, "ending", out var id)) return;
        if (listCollection.OfType<EndingCollection>().FirstOrDefault(e => e.strId == id) is not { bIsUnlock: false })
        {
            if (!listCollection.OfType<EndingCollection>().Any(e => e.strId == id)) Engine.Log.LogError($"The ending {id} has no cell on the endings page");
            return;
        }
        UnlockGrid(id);
        if (_pm is null) return;
        _pm.gameData.listEndingString.Add(id);
        _pm.gameData.SaveData();
    }

    private void OnRefresh(string message)
    {
        if (!message.StartsWith("UpdateView", StringComparison.Ordinal) || _pm is null) return;
        foreach (var id in _pm.gameData.listEndingString.ToArray()) UnlockGrid(id);
    }
}
