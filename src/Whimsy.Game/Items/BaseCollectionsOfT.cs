using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Items;

/// <summary>
/// A gallery page of <typeparamref name="TEntry"/> entries shown in <typeparamref name="TCell"/> cells:
/// built from its description table when created, unlocked by its bus message (the page's message
/// word followed by the key) and saved in the player's progress, refreshed from the progress on
/// "UpdateView", and opening its info panel when one of its cells is published on the bus.
/// </summary>
public abstract class BaseCollections<TEntry, TCell> : BaseCollections
    where TEntry : BaseCollection
    where TCell : BaseCollectionGrid<TEntry>
{
    /// <summary>The cell container.</summary>
    public SceneObject? root;

    /// <summary>The cell made for each row of the table (Grid1, Grid2, … six to a page); unset: the page's own Grid cells are filled in order.</summary>
    public ObjectTemplate? cellTemplate;

    /// <summary>The dot made for each page in the page's dot row.</summary>
    public ObjectTemplate? dotTemplate;

    [Inject] private PlayerManager? _pm;

    /// <summary>Where the cell container sits under the page's object.</summary>
    protected abstract string RootPath { get; }

    /// <summary>Where the info panel sits under the page's object.</summary>
    protected abstract string PanelPath { get; }

    /// <summary>Where the row of page dots sits under the page's object.</summary>
    protected abstract string DotsPath { get; }

    /// <summary>The table column holding each row's key.</summary>
    protected abstract string KeyColumn { get; }

    /// <summary>The word an unlock message begins with; the rest is the key.</summary>
    protected abstract string UnlockWord { get; }

    /// <summary>The description table asset (the page's own named field).</summary>
    protected abstract TextAsset? TableAsset { get; }

    /// <summary>The info panel (the page's own named field).</summary>
    protected abstract SceneObject? InfoPanel { get; set; }

    /// <summary>The parsed table, by key (the page's own named field).</summary>
    protected abstract Dictionary<string, Dictionary<string, string>> Descriptions { get; set; }

    /// <summary>The keys of the page's unlocked entries in the saved progress.</summary>
    protected abstract List<string> SavedKeys(GameData data);

    /// <summary>The key of <paramref name="entry"/>.</summary>
    protected abstract string KeyOf(TEntry entry);

    /// <summary>A new entry for the row keyed <paramref name="key"/>.</summary>
    protected abstract TEntry MakeEntry(string key);

    /// <summary>The level <paramref name="entry"/> is found in; null when its data does not say.</summary>
    protected abstract int? LevelOf(TEntry entry);

    /// <summary>Shows an unlocked entry in its cell (the cell's control is switched on by the caller).</summary>
    protected abstract void ShowUnlocked(SceneObject cell, TEntry entry);

    /// <summary>Opens the info panel for <paramref name="entry"/>.</summary>
    protected abstract void OpenPanel(TEntry entry);

    /// <summary>Called for an unlock message whose key has no entry on the page; ignored unless a page says otherwise.</summary>
    protected virtual void OnUnknownKey(string key)
    {
    }

    /// <summary>Unlocks the last cell showing <paramref name="key"/>.</summary>
    public void UnlockGrid(string key)
    {
        var cell = Cells(root).LastOrDefault(c => c.GetComponent<TCell>()?.Entry is { } e && KeyOf(e) == key);
        if (cell?.GetComponent<TCell>()?.Entry is not { } entry) return;
        entry.bIsUnlock = true;
        OpenCell(cell);
        ShowUnlocked(cell, entry);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        root = SceneObject.Find(RootPath);
        InfoPanel = SceneObject.Find(PanelPath);
        Descriptions = new(StringComparer.Ordinal);
        var table = TableAsset is { } asset ? ParseTable(asset.Text, KeyColumn, asset.Path) : new Dictionary<string, Dictionary<string, string>>();
        var cells = cellTemplate is not null && root is not null
            ? GalleryGrid.Build(root, cellTemplate, table.Count, SceneObject.Find(DotsPath), dotTemplate)
            : Cells(root);
        foreach (var (key, row) in table)
        {
            Descriptions[key] = row;
            var free = cells.Select(c => c.GetComponent<TCell>()).FirstOrDefault(g => g is { Entry: null });
            if (free is null) continue;
            var entry = MakeEntry(key);
            free.Entry = entry;
            ShowLevel(free.SceneObject, entry);
            listCollection.Add(entry);
        }
        AddDisposable(Engine.Bus.Subscribe<string>(OnUnlock));
        AddDisposable(Engine.Bus.Subscribe<SceneObject>(cell =>
        {
            if (cell.GetComponent<TCell>() is { Entry: { } entry } && Cells(root).Contains(cell)) OpenPanel(entry);
        }));
        AddDisposable(Engine.Bus.Subscribe<string>(OnRefresh));
        SceneObject.SetActive(false);
    }

    // Every cell, locked or not, wears its level's number, so a collector can tell where a missing entry is.
    private void ShowLevel(SceneObject cell, TEntry entry)
    {
        if (cell.Find("Level") is not { } badge) return;
        var level = LevelOf(entry);
        badge.SetActive(level is not null);
        if (level is not null && badge.Find("Number")?.GetComponent<Text>() is { } number)
            number.Content = level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnUnlock(string message)
    {
        if (!BusText.TryRest(message, UnlockWord, out var key)) return;
        var entry = listCollection.OfType<TEntry>().FirstOrDefault(e => KeyOf(e) == key);
        if (entry is null) OnUnknownKey(key);
        if (entry is not { bIsUnlock: false }) return;
        UnlockGrid(key);
        if (_pm is null) return;
        SavedKeys(_pm.gameData).Add(key);
        _pm.gameData.SaveData();
    }

    private void OnRefresh(string message)
    {
        if (!message.StartsWith("UpdateView", StringComparison.Ordinal) || _pm is null) return;
        foreach (var key in SavedKeys(_pm.gameData).ToArray()) UnlockGrid(key);
    }
}
