using Newtonsoft.Json;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;

namespace Whimsy.Game.Items;

/// <summary>
/// What the two gallery pages share whatever their entries: the list of entries, the reader of
/// description tables, the cells' click rule and the info panel's texts in the current language.
/// The pages' behaviour is in <see cref="BaseCollections{TEntry, TCell}"/>.
/// </summary>
public abstract class BaseCollections : Component
{
    /// <summary>The page's entries, in cell order.</summary>
    public List<BaseCollection> listCollection = new();

    /// <summary>The rows of a description table (a JSON array of objects of strings), by their key column; keyless rows are skipped.</summary>
    public static Dictionary<string, Dictionary<string, string>> ParseTable(string json, string keyColumn, string source)
    {
        var rows = JsonConvert.DeserializeObject<List<Dictionary<string, string>>>(json) ?? [];
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (!row.TryGetValue(keyColumn, out var key)) continue;
            if (!table.TryAdd(key, row)) throw new InvalidOperationException($"{source}: the key {key} appears twice in the table.");
        }
        return table;
    }

    /// <summary>
    /// Whether a click on <paramref name="cell"/> may open its card: a cell whose control starts
    /// switched off (no peeking at locked entries) opens once unlocked; a cell without one always opens.
    /// </summary>
    public static bool CellOpens(SceneObject cell) => cell.GetComponent<Button>() is not { Interactable: false };

    /// <summary>Switches on the control of an unlocked <paramref name="cell"/>.</summary>
    protected static void OpenCell(SceneObject cell)
    {
        if (cell.GetComponent<Button>() is { } control) control.Interactable = true;
    }

    /// <summary>The column prefix of the current language: 日文, 英文 or 中文.</summary>
    protected string Prefix => GameLanguageManager.CurrentIn(Engine) switch
    {
        GameLanguageManager.SupportedLanguage.Japanese => "日文",
        GameLanguageManager.SupportedLanguage.English => "英文",
        _ => "中文",
    };

    /// <summary>The cells under <paramref name="root"/>: objects whose names begin with "Grid", depth-first, active only.</summary>
    protected static List<SceneObject> Cells(SceneObject? root)
        => root is null ? [] : root.GetDescendants().Where(o => o.Name.StartsWith("Grid", StringComparison.Ordinal)).ToList();

    /// <summary>Fills the panel's name and description from <paramref name="table"/> in the current language, then shows it.</summary>
    protected void FillPanel(SceneObject? panel, Dictionary<string, Dictionary<string, string>> table, string key)
    {
        var name = key;
        var description = string.Empty;
        if (table.TryGetValue(key, out var row))
        {
            name = row.GetValueOrDefault(Prefix + "名称", string.Empty);
            description = row.GetValueOrDefault(Prefix + "描述", string.Empty);
        }
        if (panel?.Find("View/txtItem")?.GetComponent<Text>() is { } title) title.Content = name;
        if (panel?.Find("View/Des/txtDes")?.GetComponent<Text>() is { } text) text.Content = description;
    }
}
