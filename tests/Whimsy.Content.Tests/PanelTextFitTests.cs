/*
 * Measures the texts of the game screen's panels in real Text components, without playing the
 * game. The theory runs once per language: Shown pairs each panel path with the texts read from
 * the content tables and talk files, Find locates that path among the scene's templates, and the
 * test instantiates a lone copy of the node and puts the texts through it one by one. Misfits are
 * gathered and reported together at the end, so a single run lists all of them for that language.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The panels of the game screen that show a level's texts by code (an ending's name and description,
/// an item's, a hint, a line of radio talk): every such text, in each language, fits the panel's box
/// at the size best fit gives it, laid out as the window lays it out.
/// </summary>
public sealed partial class PanelTextFitTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly ContentServices _content;

    public PanelTextFitTests() => _content = ContentServices.For(_h.Engine, RepoPaths.Content, typeof(GameServices).Assembly);

    public void Dispose() => _h.Dispose();

    private static JArray Rows(string table) => JArray.Parse(TextTables.Read(RepoPaths.Content, table));

    /// <summary>
    /// Rows where the field is missing, null or empty are dropped, so an untranslated text is not
    /// reported as a misfit; only a column with nothing left fails, at the NotEmpty check.
    /// </summary>
    private static IEnumerable<string> Column(string table, string field)
        => Rows(table).Select(r => (string?)r[field]).Where(v => !string.IsNullOrEmpty(v)).Select(v => v!);

    private static readonly (string Chinese, string English, string Japanese) Prefixes = ("中文", "英文", "日文");

    /// <summary>
    /// Whatever is neither Chinese nor English falls through to the Japanese prefix, so a further
    /// language needs its own arm here or its run would measure the Japanese columns.
    /// </summary>
    private static string Prefix(string language) => language switch { "Chinese" => Prefixes.Chinese, "English" => Prefixes.English, _ => Prefixes.Japanese };

    /// <summary>
    /// The captured value is a key into language.json, not the text on screen. Only double-quoted,
    /// non-empty values match.
    /// </summary>
    [GeneratedRegex("Text: \"([^\"]+)\"")]
    private static partial Regex TalkLine();

    // Where each kind of text is shown, and the texts of that kind in one language.
    private static IEnumerable<(string Panel, IEnumerable<string> Texts)> Shown(string language)
    {
        var p = Prefix(language);
        string[] endingPanels = ["WinPanel/Banner/Card", "LosePanel/Banner/Card", "EndingInfoPanel/View"];
        foreach (var panel in endingPanels)
        {
            yield return ($"{panel}/txtDes", Column("texts/endings.json", $"{p}描述"));
            // The ending info panel keeps its name in txtItem, while the win and lose cards use
            // txtName.
            yield return ($"{panel}/{(panel.StartsWith("Ending", StringComparison.Ordinal) ? "txtItem" : "txtName")}", Column("texts/endings.json", $"{p}名称"));
        }
        yield return ("ItemInfoPanel/View/txtDes", Column("texts/items.json", $"{p}描述"));
        yield return ("ItemInfoPanel/View/txtItem", Column("texts/items.json", $"{p}名称"));
        // These columns are named by the language itself, not by the prefix: "English" with n = 2
        // reads column English2 for TipsPanel/提示2/Text.
        for (var n = 1; n <= 3; n++) yield return ($"TipsPanel/提示{n}/Text", Column("texts/tips.json", $"{language}{n}"));
        var language_ = JsonConvert.DeserializeObject<Dictionary<string, Dictionary<string, string>>>(TextTables.Read(RepoPaths.Content, "texts/language.json"))!;
        var talk = Directory.GetFiles(Path.Combine(RepoPaths.Content, "levels"), "talk.yaml", SearchOption.AllDirectories)
            .SelectMany(f => TalkLine().Matches(File.ReadAllText(f)).Select(m => language_[m.Groups[1].Value][language]));
        // ToList runs the key lookups here, so a talk key or language absent from the table throws
        // instead of being skipped.
        yield return ("TalkPanel/txtLine", talk.ToList());
    }

    /// <summary>
    /// Depth-first search in which the path's names need only occur in order going down: a node
    /// that doesn't match hands the same index to its children, so levels in between may be left
    /// out of the path. For "TalkPanel/txtLine", index 0 is carried down to TalkPanel, and index 1
    /// is sought below it. The first match in child order wins, and null means none.
    /// </summary>
    private static TemplateNode? Find(TemplateNode node, string[] path, int at)
    {
        if (node.Name == path[at] && at == path.Length - 1) return node;
        var next = node.Name == path[at] ? at + 1 : at;
        return node.Children.Select(c => Find(c, path, next)).FirstOrDefault(n => n is not null);
    }

    [Theory]
    [InlineData("Chinese")]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void Every_text_a_panel_shows_fits_its_box(string language)
    {
        var roots = _content.Templates.LoadScene("scenes/game.yaml").Select(t => t.Root).ToList();
        var problems = new List<string>();
        foreach (var (panel, texts) in Shown(language))
        {
            // Single makes a path that is found under no root, or under two, an error.
            var node = roots.Select(r => Find(r, panel.Split('/'), 0)).Single(n => n is not null)!;
            // The copy has the node's size and components but no parent or children, so the text
            // is measured against the template's own box.
            var alone = new TemplateNode(node.Name) { Size = node.Size };
            foreach (var c in node.Components) alone.With(c);
            var text = _h.Engine.Instantiate(new ObjectTemplate(alone)).GetComponent<Text>()!;
            Assert.NotEmpty(texts);
            foreach (var content in texts)
            {
                text.Content = content;
                var size = text.EffectiveFontSize;
                if (!text.Fits(size, node.Size.X, node.Size.Y)) problems.Add($"{panel} {node.Size}: \"{content}\" at {size}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
