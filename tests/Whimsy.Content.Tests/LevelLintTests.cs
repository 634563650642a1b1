using Whimsy.Desktop;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Game.Levels;
using Whimsy.Testing;

namespace Whimsy.Content.Tests;

/// <summary>
/// The level lint on a small clean level (Fixtures/level-lint), broken one rule at a time: each
/// break gives exactly one message, at the right file and line.
/// </summary>
public sealed class LevelLintTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(RepoPaths.Root, "tests", "Whimsy.Content.Tests", "Fixtures", "level-lint");
    private readonly string _root = Directory.CreateTempSubdirectory("whimsy-level-lint-").FullName;

    public LevelLintTests()
    {
        foreach (var file in Directory.EnumerateFiles(Fixture, "*", SearchOption.AllDirectories))
            Put(Path.GetRelativePath(Fixture, file), File.ReadAllText(file));
        Directory.CreateDirectory(Path.Combine(_root, "fonts"));
        File.Copy(Path.Combine(RepoPaths.Content, TextMetrics.FontPath), Path.Combine(_root, TextMetrics.FontPath));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private const string Level = "levels/01/level.yaml";
    private const string Texts = "levels/01/texts/language.json";
    private const string Endings = "levels/01/texts/endings.json";
    private const string Item = "resources/Items/钥匙.yaml";
    private const string Answer = "give it a click node with a reaction (a wobble, a sound, a line) or, if it is scenery, RaycastTarget: false";
    private const string Ambiguous = $"{Level}|  - name: Door|  - name: Open\n    active: false\n  - name: Door";
    private const string Long = "Open the door, but only after you have found the key, looked under every stone, asked the duck twice and waited for the rain to stop";

    /// <summary>A break: files to delete, or (file, old text, new text) edits; and the one message it must give ("" for none).</summary>
    public static TheoryData<string, string[], string> Breaks => new()
    {
        { "ending without walkthrough", ["-levels/01/walkthroughs/1-2.yaml"],
            "levels/01/texts/endings.json:3: ending 1-2 has no walkthrough: add levels/01/walkthroughs/1-2.yaml" },
        { "ending without card picture", ["-resources/Endings/大图/1-2.svg"],
            "levels/01/texts/endings.json:3: ending 1-2 has no card picture: add resources/Endings/大图/1-2.svg" },
        { "ending without gallery picture", ["-resources/Endings/小图/1-1.svg"],
            "levels/01/texts/endings.json:2: ending 1-1 has no gallery cell picture: add resources/Endings/小图/1-1.svg" },
        { "action names an ending not in the table", [$"{Level}|endingInfoName: \"1-2\"|endingInfoName: \"1-3\""],
            "levels/01/level.yaml:39: LevelLoseAction names the ending \"1-3\", which is not a row of the ending table (levels/01/texts/endings.json)" },
        { "item never got", [$"{Level}|      - !GetItemAction {{ item: resources/Items/钥匙.yaml }}\n|"],
            "resources/Items/钥匙.yaml:1: item 钥匙 of level 1 can never be got: no GetItemAction in levels/01/level.yaml gives it" },
        { "item never used", [$"{Level}|      - !UseItemCheck {{ ItemInfo: resources/Items/钥匙.yaml }}\n|"],
            "resources/Items/钥匙.yaml:1: item 钥匙 of level 1 is never used: no UseItemCheck in levels/01/level.yaml takes it; use it, or mark it Keepsake: true" },
        { "a keepsake needs no use", [$"{Level}|      - !UseItemCheck {{ ItemInfo: resources/Items/钥匙.yaml }}\n|", $"{Item}|ItemId: 101|ItemId: 101\nKeepsake: true"], "" },
        { "walkthrough step names no object", ["levels/01/walkthroughs/1-1.yaml|- click: Box|- click: Boxx"],
            "levels/01/walkthroughs/1-1.yaml:6: click: Boxx names no object of levels/01/level.yaml (nothing called Boxx under Level01)" },
        { "object nothing shows", [$"{Level}|ActivateGos: [\"../Open\"], |"],
            "levels/01/level.yaml:14: Open starts hidden and nothing shows it: no action, animation or step names it; show it, remove it, or write # lint: shown after active: false if code shows it" },
        { "object shown by code, marked", [$"{Level}|ActivateGos: [\"../Open\"], |", $"{Level}|    active: false|    active: false # lint: shown"], "" },
        { "text key missing a language", [$"{Texts}|\"English\": \"Open the door\", |"],
            "levels/01/texts/language.json:2: text key \"1关题目\" has no English text" },
        { "text key not in the table", [$"{Level}|Content: \"1关题目\"|Content: \"1关问题\""],
            "levels/01/level.yaml:44: text key \"1关问题\" is not in the language table; add it to levels/01/texts/language.json with Chinese, English and Japanese" },
        { "loading line missing", [$"{Texts}|  \"1关加载描述\": {{ \"Chinese\": \"一扇门\", \"English\": \"A door\", \"Japanese\": \"ドア\" }},\n|"],
            "levels/01/texts/language.json:1: text key \"1关加载描述\" is not in the language table; add it to levels/01/texts/language.json with Chinese, English and Japanese" },
        { "character not in the font", [$"{Endings}|\"日文名称\": \"開いた\"|\"日文名称\": \"開いた〜\""],
            "levels/01/texts/endings.json:2: '〜' (U+301C) is not in the game's font (fonts/WenQuanYiMicroHei.ttf): \"開いた〜\"" },
        { "a drop target that takes taps itself", [$"{Level}|!Image {{ Color: \"#E98A3C\", RaycastTarget: false }}|!Image {{ Color: \"#E98A3C\" }}"],
            $"levels/01/level.yaml:18: Door is a hit area (Image) that answers no tap: its NodeController has no NodeHasClickEvent; {Answer}" },
        { "a tap on a drop target would do what the drop does", [$"{Level}|!Image {{ Color: \"#E98A3C\", RaycastTarget: false }}|!Image {{ Color: \"#E98A3C\" }}",
                $"{Level}|!NodeController {{ CompleteChildNodes: [\"../Win\"] }}|!NodeController {{ NodeHasClickEvent: true, CompleteChildNodes: [\"../Win\"] }}"],
            $"levels/01/level.yaml:18: Door is a hit area (Image) that answers no tap: it is a drop target, and a tap on it would run what the drop runs without the item; answer the tap on an object of its own above it; {Answer}" },
        { "a tap that fails the checks runs nothing", [$"{Level}|, IncompleteChildNodes: [\"../Knock\"]|"],
            $"levels/01/level.yaml:46: Knocker is a hit area (Image) that answers no tap: its click node's checks can fail, and then it runs nothing (no IncompleteChildNodes); {Answer}" },
        { "a click node with nothing to run", [$"{Level}|CompleteChildNodes: [\"../Lose\"]|ExecuteQueueIndex: 1"],
            $"levels/01/level.yaml:26: Trap is a hit area (Image) that answers no tap: its click node has no action and no child node; {Answer}" },
        { "a picture with no handler at all", [$"{Level}|!Image {{ Color: \"#7FB7A4\", RaycastTarget: false }}|!Image {{ Color: \"#7FB7A4\" }}"],
            $"levels/01/level.yaml:13: Open is a hit area (Image) that answers no tap: nothing on it or above it takes a tap; {Answer}" },
        { "a text that takes taps", [$"{Level}|MinFontSize: 14, RaycastTarget: false|MinFontSize: 14"],
            $"levels/01/level.yaml:40: Question is a hit area (Text) that answers no tap: nothing on it or above it takes a tap; {Answer}" },
        { "a picture inside a click node answers with it", [$"{Level}|  - name: Trap\n|  - name: Trap\n    children:\n      - {{ name: Wave, size: [50, 50], components: [ !Image {{ Color: \"#FFFFFF\" }} ] }}\n"], "" },
        { "a picture inside a silent node is silent", [$"{Level}|  - name: Win\n    components:|  - name: Win\n    children:\n      - {{ name: Star, size: [50, 50], components: [ !Image {{ Color: \"#FFFFFF\" }} ] }}\n    components:"],
            $"levels/01/level.yaml:34: Win/Star is a hit area (Image) that answers no tap: the tap stops at Win, whose NodeController has no NodeHasClickEvent; {Answer}" },
        { "text too long for its box", [$"{Texts}|\"English\": \"Open the door\"|\"English\": \"{Long} {Long} {Long} {Long} {Long} {Long}\""],
            $"levels/01/level.yaml:44: the English text of \"1关题目\" (\"{Long[..40]}…\") does not fit Question's 620 × 100 box even at its MinFontSize 14" },
        // The loader's own message, once, rather than a guess at the first Open and a report of the other.
        { "a reference the loader finds ambiguous", [Ambiguous],
            "levels/01/level.yaml:12: the reference \"../Open\" is ambiguous: Level01 has several children called Open; give one an id" },
        { "level record the level list does not hold", ["scenes/game.yaml|, levels/2.yaml|"],
            "levels/2.yaml:1: level 2 is not in the level list of scenes/game.yaml, which holds levels 1 to 1 (the last is the ending level); the game never opens it" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_break_gives_one_message_at_its_file_and_line(string name, string[] changes, string expected)
    {
        Break(name, changes);
        var messages = Lint();
        Assert.Equal(expected.Length == 0 ? [] : [expected], messages);
    }

    [Fact]
    public void The_whole_lint_reports_a_mistake_of_loading_once()
    {
        Break("ambiguous", [Ambiguous]);
        var output = new StringWriter();
        LintCommand.Run([_root], _root, output);
        Assert.Single(output.ToString().Split('\n'), line => line.StartsWith("levels/01/level.yaml:12: the reference", StringComparison.Ordinal));
    }

    private void Break(string name, string[] changes)
    {
        foreach (var change in changes)
        {
            if (change.StartsWith('-'))
            {
                File.Delete(Path.Combine(_root, change[1..]));
                continue;
            }
            var parts = change.Split('|');
            var text = File.ReadAllText(Path.Combine(_root, parts[0]));
            Assert.True(text.Contains(parts[1], StringComparison.Ordinal), $"{name}: the fixture no longer has {parts[1]}");
            Put(parts[0], text.Replace(parts[1], parts[2], StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_clean_fixture_and_the_shipped_content_give_no_level_messages()
    {
        Assert.Empty(Lint());
        using var log = EngineLog.Silent();
        var engine = new GameEngine(log, TimeProvider.System, RepoPaths.Content);
        Assert.Empty(LevelLinter.Run(engine, GameComposition.Content(engine, RepoPaths.Content)).Select(e => e.Message));
    }

    // A field named by a string keeps compiling when the field is renamed, and its check then
    // finds nothing and says nothing; named by nameof, the rename stops the build.
    [Fact]
    public void The_level_lint_names_component_fields_only_by_nameof()
    {
        var folder = Path.Combine(RepoPaths.Root, "src", "Whimsy.Game", "Levels");
        var byString = new System.Text.RegularExpressions.Regex(@"\b(FieldAt|Written)\([^;]*""");
        var found = Directory.EnumerateFiles(folder, "*.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (Where: $"{Path.GetFileName(f)}:{i + 1}", Line: line)))
            .Where(l => byString.IsMatch(l.Line)).Select(l => l.Where);
        Assert.Empty(found);
    }

    private List<string> Lint()
    {
        using var log = EngineLog.Silent();
        var engine = new GameEngine(log, TimeProvider.System, _root);
        return LevelLinter.Run(engine, GameComposition.Content(engine, _root)).Select(e => e.Message).ToList();
    }

    private void Put(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
