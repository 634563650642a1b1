using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Whimsy.Engine.Content;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The rows of levels 1, 2, 3 and 22 moved from the shared text tables into their level folders.
/// The fixture holds the shared tables as they were before; the merged tables the game reads
/// must still hold every one of those rows unchanged, endings and items in the same order.
/// </summary>
public sealed class LevelTextTablesTests
{
    private static readonly string Before = Path.Combine(RepoPaths.Root, "tests", "Whimsy.Content.Tests", "Fixtures", "texts-before-level-folders");

    // The shared tables held a stand-in loading line and hints for every level still being made; a
    // level being made now brings its own, and one still missing has none.
    // Rows a level has rewritten since the move, because its puzzle changed: level 2's bulb now
    // comes from the fish tank's lid lamp, so its hints say so; level 22's hints lead to the trick step by step.
    private static readonly HashSet<(string Table, string Key)> RewrittenSince = [("tips.json", "2"), ("tips.json", "22")];

    private static bool IsPlaceholder(JToken row) => row.ToString().Contains("制作中", StringComparison.Ordinal);

    [Theory]
    [InlineData("endings.json", "结局ID")]
    [InlineData("items.json", "中文名称")]
    [InlineData("tips.json", "Level")]
    public void The_merged_row_tables_hold_the_old_rows_in_the_old_order(string table, string key)
    {
        var old = JArray.Parse(File.ReadAllText(Path.Combine(Before, table))).Cast<JObject>()
            .Where(r => !IsPlaceholder(r) && !RewrittenSince.Contains((table, (string)r[key]!))).ToList();
        var merged = JArray.Parse(TextTables.Read(RepoPaths.Content, "texts/" + table)).Cast<JObject>().ToList();
        var oldKeys = old.Select(r => (string)r[key]!).ToHashSet();
        var kept = merged.Where(r => oldKeys.Contains((string)r[key]!)).ToList();

        if (table == "tips.json") // hints are looked up by level, so only the rows matter
        {
            old = old.OrderBy(r => (string)r[key]!, StringComparer.Ordinal).ToList();
            kept = kept.OrderBy(r => (string)r[key]!, StringComparer.Ordinal).ToList();
        }
        Assert.Equal(old.Select(r => r.ToString(Formatting.None)), kept.Select(r => r.ToString(Formatting.None)));
    }

    [Fact]
    public void The_merged_language_table_holds_every_old_text_and_the_levels_own_theirs()
    {
        var old = JObject.Parse(File.ReadAllText(Path.Combine(Before, "language.json")));
        var merged = JObject.Parse(TextTables.Read(RepoPaths.Content, "texts/language.json"));
        foreach (var (name, value) in old)
            if (!IsPlaceholder(value!))
                Assert.True(JToken.DeepEquals(value, merged[name]), $"{name} changed or went missing");

        var shared = JObject.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "texts", "language.json")));
        foreach (var key in new[] { "1关题目", "1关加载描述", "2关题目", "灯泡", "3关画作说明", "22关加载描述" })
            Assert.Null(shared[key]);
    }
}
