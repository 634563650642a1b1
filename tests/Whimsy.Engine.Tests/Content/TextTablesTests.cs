/*
 * Checks how text tables spread over a shared texts folder and numbered level folders are read as
 * one. TextTables.Read joins the parts, a component's TextAsset field gets the joined text through
 * the template loader, and the linter reports keys that two parts both define. The tests write
 * small JSON tables into the fixture's folder and compare the order, caching and error places that
 * result.
 */
using System.Text.Json;
using Whimsy.Engine.Content;

namespace Whimsy.Engine.Tests.Content;

/// <summary>
/// Stands for a scene component that names a table by path in its YAML.
/// </summary>
public sealed class TextHolder : Whimsy.Engine.Scene.Component
{
    public TextAsset? Table;
}

public sealed class TextTablesTests : IDisposable
{
    private readonly ContentFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_shared_table_reads_as_its_rows_then_each_level_folders_rows_in_level_order()
    {
        // Level 10 is written before 02, so the expected order cannot come from the order of
        // writing. The folder level7 is not a bare number, so its row must not appear.
        _f.Write("texts/endings.json", """[ {"结局ID": "s-1"} ]""")
            .Write("levels/10/texts/endings.json", """[ {"结局ID": "10-1"}, {"结局ID": "10-2"} ]""")
            .Write("levels/02/texts/endings.json", """[ {"结局ID": "2-1"} ]""")
            .Write("levels/level7/texts/endings.json", """[ {"结局ID": "not a level folder"} ]""")
            .Write("texts/language.json", """{ "a": {"English": "A"} }""")
            .Write("levels/03/texts/language.json", """{ "3关题目": {"English": "Q"}, "b": {"English": "B"} }""")
            .Write("levels/03/texts/other.json", """[1]""");

        var endings = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(TextTables.Read(_f.Root, "texts/endings.json"))!;
        Assert.Equal(["s-1", "2-1", "10-1", "10-2"], endings.Select(r => r["结局ID"]));
        // Tables that are JSON objects are joined by their properties in the same order: the
        // shared a first, then both keys of level 03.
        using var language = JsonDocument.Parse(TextTables.Read(_f.Root, "texts/language.json"));
        Assert.Equal(["a", "3关题目", "b"], language.RootElement.EnumerateObject().Select(p => p.Name));
        // A path inside a level folder reads that one file as it stands.
        Assert.Equal("[1]", TextTables.Read(_f.Root, "levels/03/texts/other.json"));

        // a scene naming the shared table gets the merged one
        _f.Write("holder.yaml", "name: Holder\ncomponents:\n  - !TextHolder { Table: texts/endings.json }\n");
        var holder = _f.Harness.Engine.Instantiate(_f.Services.Templates.Load("holder.yaml")).GetComponent<TextHolder>()!;
        // The asset keeps the shared path it was asked for, though its text also holds the levels'
        // rows.
        Assert.Equal(("texts/endings.json", TextTables.Read(_f.Root, "texts/endings.json")), (holder.Table!.Path, holder.Table.Text));
    }

    [Fact]
    public void A_table_is_read_from_disk_once_and_again_after_the_templates_are_cleared()
    {
        _f.Write("texts/tips.json", """[ {"Level": 1} ]""")
            .Write("levels/04/texts/tips.json", """[ {"Level": 4} ]""")
            .Write("holder.yaml", "name: Holder\ncomponents:\n  - !TextHolder { Table: texts/tips.json }\n");
        // Loads and instantiates afresh on each call, so a text that stays the same must come from
        // something kept between calls.
        string Made() => _f.Harness.Engine.Instantiate(_f.Services.Templates.Load("holder.yaml")).GetComponent<TextHolder>()!.Table!.Text;
        var first = Made();

        _f.Write("levels/04/texts/tips.json", """[ {"Level": 44} ]""");
        // Same compares the string objects: the file has changed on disk, yet the text read the
        // first time is handed out again.
        Assert.Same(first, Made());

        // A reload (F5) forgets what was read.
        _f.Services.Templates.Clear();
        Assert.Contains("44", Made());
    }

    [Fact]
    public void A_key_defined_twice_is_one_lint_error_naming_both_files_and_lines()
    {
        _f.Write("texts/language.json", "{\n  \"a\": {},\n  \"b\": {}\n}")
            .Write("levels/01/texts/language.json", "{\n  \"c\": {},\n\n  \"b\": {}\n}")
            .Write("texts/items.json", "[\n  {\"中文名称\": \"灯泡\"}\n]")
            .Write("levels/02/texts/items.json", "[\n  {\"中文名称\": \"钥匙\"},\n  {\"中文描述\": \"灯泡\", \"中文名称\": \"灯泡\"}\n]")
            .Write("levels/02/texts/tips.json", "[\n  {\"Level\": \"2\"}\n]")
            .Write("levels/03/texts/tips.json", "[\n  {\"Level\": \"3\"}\n]");

        var errors = ContentLinter.Run(_f.Services).Errors.Select(e => e.Message).ToList();

        // One error per repeated key, not one per place. In the items, only 中文名称 counts as the
        // key, so the same word under 中文描述 adds none, and neither do the tips tables.
        Assert.Equal(2, errors.Count);
        Assert.Contains("levels/01/texts/language.json:4: text key \"b\" is defined twice: texts/language.json:3 and levels/01/texts/language.json:4", errors);
        Assert.Contains("levels/02/texts/items.json:3: 中文名称 \"灯泡\" is defined twice: texts/items.json:2 and levels/02/texts/items.json:3", errors);
    }
}
