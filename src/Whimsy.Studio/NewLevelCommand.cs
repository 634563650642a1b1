/*
 * Creates the starting files of one numbered level inside a content folder and makes the level
 * list open them. Run checks its arguments, clears the old level if asked, makes sure no target
 * file exists, and only then writes. After that it takes the level's rows out of the shared text
 * tables and, last, points the level's record at the new template. The nested Skeleton derives
 * each path, key and text from the level number alone, so the names that tie items, endings, texts
 * and walkthroughs together agree. The removal code finds a level's files again by those same
 * naming and numbering rules.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Whimsy.Engine.Content;

namespace Whimsy.Desktop;

/// <summary>
/// <c>whimsy-studio new-level N [content-dir] [--replace]</c>: writes a working skeleton of level N into levels/NN/ —
/// the level template with its question, the bag and the pick-up card, one item, a win node and
/// a lose node with their endings; its text tables in three languages marked TODO; a walkthrough
/// per ending; placeholder pictures — and points levels/N.yaml at it. The level's placeholder rows
/// in the shared tables (its loading line and hints) give way to the folder's own.
/// </summary>
public static partial class NewLevelCommand
{
    /// <summary>The levels there are: the level list holds this many, the ending level last.</summary>
    public const int Levels = 30;

    /// <summary>The usage line.</summary>
    public const string Usage = "usage: whimsy-studio new-level N [content-dir] [--replace]   (N from 1 to 30; --replace rebuilds a made level from the skeleton)";

    /// <summary>
    /// The repository's own content folder above <paramref name="from"/> (the folder holding
    /// Whimsy.slnx), where a designer's new level belongs; null outside a checkout. The program's
    /// build output has a copy of the content that the next build overwrites.
    /// </summary>
    public static string? SourceContent(string from)
    {
        // Climbs from the starting folder towards the drive's root and stops at the nearest match.
        // Both the solution file and content/levels must be there, so a bare copy of the content
        // in a build folder does not count.
        for (var dir = new DirectoryInfo(from); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Whimsy.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content", "levels")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }

    /// <summary>
    /// Writes the skeleton; 0 when written, 1 when the level already has a folder (and no
    /// <c>--replace</c>), 2 for bad arguments. With <c>--replace</c> the level's folder, its items and
    /// its ending pictures are deleted first, so the level is the skeleton again.
    /// </summary>
    public static int Run(string[] args, string defaultContentDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        var replace = args.Contains("--replace");
        // The flag is taken out first, so it may stand before, between or after the level number
        // and the folder.
        var words = args.Where(a => a != "--replace").ToArray();
        // NumberStyles.None accepts digits only, so "+3" and " 3" are refused while "03" is read
        // as 3. A remaining word that starts with a dash is treated as an unknown option, which is
        // why "-3" gets the usage line and not the range message below.
        if (words.Length is < 1 or > 2 || words.Any(w => w.StartsWith('-')) || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            output.WriteLine(Usage);
            return 2;
        }
        if (n is < 1 or > Levels)
        {
            output.WriteLine($"The game has {Levels} levels, numbered 1 to {Levels} (the last is the ending level); there is no level {n}. "
                + "To make one of them again from the skeleton, run new-level N --replace on a copy of the content.");
            return 2;
        }
        var root = Path.GetFullPath(words.Length == 2 ? words[1] : defaultContentDir);
        // Requiring levels/ keeps a mistyped folder from being filled with files or, with
        // --replace, searched for files to delete.
        if (!Directory.Exists(Path.Combine(root, "levels")))
        {
            output.WriteLine($"{root}: not a content folder (no levels/)");
            return 2;
        }
        // The folder has two digits and the record beside it has none: level 3 lives in levels/03
        // and is listed by levels/3.yaml.
        var folder = $"levels/{n:00}";
        // The search for outside users must come before Remove, because nothing can be brought
        // back afterwards. When there is no user, FirstOrDefault gives a tuple whose Item is null,
        // the pattern fails and the deletion goes ahead.
        if (replace)
        {
            // Another level may use an item of this one (the ending level visits earlier levels' items).
            if (ItemsUsedElsewhere(root, n).FirstOrDefault() is { Item: not null } used)
            {
                output.WriteLine($"{used.Item} of level {n} is used by {used.User}; new-level {n} --replace would break that file, so nothing was changed.");
                return 1;
            }
            foreach (var path in Remove(root, n)) output.WriteLine("deleted " + Path.Combine(root, path));
        }
        else if (Directory.Exists(Path.Combine(root, folder)))
        {
            output.WriteLine($"{folder} already exists; new-level writes only new levels (new-level {n} --replace rebuilds it from the skeleton).");
            return 1;
        }
        var skeleton = new Skeleton(n);
        var written = new List<string>();
        // This first pass writes nothing, so a clash on the last path cannot leave half a skeleton
        // behind. The folder test above is not enough, since item and ending pictures go under
        // resources/, outside the level's folder.
        foreach (var (path, _) in skeleton.Files())
        {
            if (File.Exists(Path.Combine(root, path)))
            {
                output.WriteLine($"{path} already exists; new-level writes only new files.");
                return 1;
            }
        }
        // Files() runs a second time here and gives the same paths as in the check, because its
        // results depend only on the level number.
        foreach (var (path, text) in skeleton.Files())
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // UTF8Encoding(false) writes no byte order mark.
            File.WriteAllText(full, text, new UTF8Encoding(false));
            written.Add(path);
        }
        // RemoveSharedRows is an iterator, so its edits happen only as AddRange walks it; calling
        // it without reading the result would change nothing.
        written.AddRange(RemoveSharedRows(root, skeleton));
        // The record comes last: if a step before it throws, the level list still opens what it
        // opened before.
        written.Add(PointSceneInfo(root, n, folder));
        foreach (var path in written) output.WriteLine("wrote " + Path.Combine(root, path));
        output.WriteLine($"Level {n} is ready: play it with --level {n}, replace the TODO texts and the placeholder pictures.");
        return 0;
    }

    // Level n's items (ids n01 to n99): their asset files.
    private static IEnumerable<string> ItemsOf(string root, int n)
    {
        // A content folder without items is allowed and gives an empty sequence.
        var items = Path.Combine(root, "resources", "Items");
        if (!Directory.Exists(items)) yield break;
        foreach (var item in Directory.GetFiles(items, "*.yaml").Order(StringComparer.Ordinal))
        {
            // The owner is read from the ItemId line and not from the file name, so items a
            // designer renamed or added are found too. A file without such a line belongs to no
            // level.
            var id = ItemIdLine().Match(File.ReadAllText(item));
            // Integer division drops the item's own two digits: 301 and 399 give level 3, 1201
            // gives level 12.
            if (id.Success && int.Parse(id.Groups[1].Value, CultureInfo.InvariantCulture) / 100 == n) yield return item;
        }
    }

    // Each item of level n that a file outside the level's folder names, with that file.
    private static IEnumerable<(string? Item, string User)> ItemsUsedElsewhere(string root, int n)
    {
        // The closing separator limits the match to this very folder; without it, a sibling such
        // as levels/03b would count as level 3's own and its uses would be missed. Files inside
        // the folder are left out because they are deleted along with the items.
        var own = Path.Combine(root, "levels", $"{n:00}") + Path.DirectorySeparatorChar;
        var files = Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(own, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        foreach (var item in ItemsOf(root, n))
        {
            // The final dot ends the name, so a search for "key." does not hit "key2.yaml", and it
            // finds references to the YAML file and to its picture alike.
            var name = "resources/Items/" + Path.GetFileNameWithoutExtension(item) + ".";
            // An item's own file is passed over because it names its own picture. The search is on
            // plain text, so a mention in a YAML comment also counts as a use.
            foreach (var file in files.Where(f => f != item && File.ReadAllText(f).Contains(name, StringComparison.Ordinal)))
                yield return (Path.GetRelativePath(root, item).Replace('\\', '/'), Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
    }

    // What makes level n besides its record: its folder, its items (ids n01 to n99) and its ending pictures.
    private static List<string> Remove(string root, int n)
    {
        // Collects paths relative to the content root, with forward slashes on every system, for
        // Run to report. The level's record and the shared tables are not touched here.
        var removed = new List<string>();
        var folder = Path.Combine(root, "levels", $"{n:00}");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
            removed.Add($"levels/{n:00}/");
        }
        // ToList reads the id of each item before the first file goes.
        foreach (var item in ItemsOf(root, n).ToList())
        {
            // Pictures are found by sharing the item's base name, not by reading its ItemSprite;
            // one stored under another name stays.
            foreach (var file in new[] { item, Path.ChangeExtension(item, ".svg"), Path.ChangeExtension(item, ".png") }.Where(File.Exists))
            {
                File.Delete(file);
                removed.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
            }
        }
        var endings = Path.Combine(root, "resources", "Endings");
        if (Directory.Exists(endings))
        {
            // The pattern is matched from the start of the name, so "3-*" takes 3-1.svg but not
            // 13-1.svg. The search goes into subfolders because the small and large pictures are
            // kept apart.
            foreach (var picture in Directory.GetFiles(endings, $"{n}-*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                File.Delete(picture);
                removed.Add(Path.GetRelativePath(root, picture).Replace('\\', '/'));
            }
        }
        return removed;
    }

    // levels/N.yaml: the level list entry now opens the folder's template.
    private static string PointSceneInfo(string root, int n, string folder)
    {
        var path = $"levels/{n}.yaml";
        var full = Path.Combine(root, path);
        var template = $"Template: {folder}/level.yaml";
        // A missing record is started with an ID and the template line. The replacement below then
        // finds that line and puts the same text back.
        var text = File.Exists(full) ? File.ReadAllText(full) : $"--- !SceneInfo\nID: level-{n}\n{template}\n";
        // Only the first Template line is exchanged, and the record's other lines are kept. A
        // record without one gets it at the end, where trimming the newlines first avoids a blank
        // line or two keys run together. The replacement text holds only letters, digits and
        // punctuation with no dollar sign, which Regex.Replace would read as a group reference.
        text = TemplateLine().IsMatch(text) ? TemplateLine().Replace(text, template, 1) : text.TrimEnd('\n') + "\n" + template + "\n";
        File.WriteAllText(full, text, new UTF8Encoding(false));
        return path;
    }

    // The shared tables hold placeholder rows for levels not made yet (a loading line, hints); a key is defined once, so the folder's rows replace them.
    private static IEnumerable<string> RemoveSharedRows(string root, Skeleton skeleton)
    {
        // Each table named by SharedKeys must also have an entry in TextTables.Tables, which tells
        // KeyLines how to read its keys.
        foreach (var (table, keys) in skeleton.SharedKeys())
        {
            var full = Path.Combine(root, table);
            if (!File.Exists(full)) continue;
            var lines = File.ReadAllLines(full).ToList();
            // KeyLines counts lines from 1 and the list from 0, hence the minus one. Key lines are
            // gathered as a set because the rows are dropped by position further down.
            var drop = TextTables.KeyLines(File.ReadAllBytes(full), TextTables.Tables[table]).Where(k => keys.Contains(k.Key)).Select(k => k.Line - 1).ToHashSet();
            // A table without rows for this level is neither rewritten nor reported.
            if (drop.Count == 0) continue;
            // Whole lines are dropped, so each row must close on the line that holds its key. A
            // row spread over several lines would leave its tail behind and break the JSON; the
            // exception comes before this table is written.
            if (drop.Any(i => !lines[i].TrimEnd().TrimEnd(',').EndsWith('}')))
                throw new InvalidOperationException($"{table}: the rows of level {skeleton.Number} are not one to a line; move them to the level folder by hand.");
            var kept = lines.Where((_, i) => !drop.Contains(i)).ToList();
            // the last row of the table has no comma after it
            var last = kept.FindLastIndex(l => l.TrimStart().StartsWith('"') || l.TrimStart().StartsWith('{'));
            // When an array table has lost all its rows, nothing matches and last is -1. An
            // emptied object table matches its opening brace instead, which has no comma to lose.
            if (last >= 0) kept[last] = kept[last].TrimEnd().TrimEnd(',');
            // Joining with a plain newline gives the whole table that line ending, whatever it had
            // before.
            File.WriteAllText(full, string.Join("\n", kept) + "\n", new UTF8Encoding(false));
            yield return table;
        }
    }

    /// <summary>
    /// Only a key at the very start of a line matches, so an indented Template key deeper in the
    /// record is left alone.
    /// </summary>
    [GeneratedRegex(@"^Template:.*$", RegexOptions.Multiline)]
    private static partial Regex TemplateLine();

    /// <summary>
    /// The trailing \s* also takes the carriage return of a Windows line ending, which $ alone
    /// would not step over.
    /// </summary>
    [GeneratedRegex(@"^ItemId:\s*(\d+)\s*$", RegexOptions.Multiline)]
    private static partial Regex ItemIdLine();

    /// <summary>
    /// Holds no state but the level number, so its members can be called in any order and
    /// repeatedly with equal results.
    /// </summary>
    private sealed class Skeleton(int n)
    {
        public int Number => n;

        /// <summary>
        /// Must stay equal to the folder Run passes to PointSceneInfo, or the record would point at
        /// a template that was never written.
        /// </summary>
        private string Folder => $"levels/{n:00}";

        /// <summary>
        /// Serves as the file name of the item and its picture and as the key of its text rows, so
        /// a change here moves them all together. Level 3 gives 3关道具.
        /// </summary>
        private string Item => $"{n}关道具";

        /// <summary>
        /// These are the keys that the folder's own text tables define in Files(). A key added to
        /// one of those tables belongs here too, or a shared placeholder row would define it a
        /// second time.
        /// </summary>
        public Dictionary<string, HashSet<string>> SharedKeys() => new()
        {
            ["texts/language.json"] = [$"{n}关题目", $"{n}关加载描述", Item],
            ["texts/endings.json"] = [$"{n}-1", $"{n}-2"],
            ["texts/items.json"] = [Item],
            ["texts/tips.json"] = [n.ToString(CultureInfo.InvariantCulture)],
        };

        /// <summary>
        /// Paths are relative to the content root. Run checks and writes exactly what this yields,
        /// so a new skeleton file needs only another yield here; to be cleared by --replace it must
        /// also fit one of the rules in Remove.
        /// </summary>
        public IEnumerable<(string Path, string Text)> Files()
        {
            yield return ($"{Folder}/level.yaml", LevelYaml());
            yield return ($"{Folder}/room.svg", Room);
            yield return ($"{Folder}/door.svg", Door);
            yield return ($"{Folder}/trap.svg", Trap);
            // Room/Item, GetItemPanel and Room/Door are node paths in LevelYaml, so renaming a
            // node there breaks these steps. The ending must be the one named by the Win node's
            // LevelWinAction.
            yield return ($"{Folder}/walkthroughs/{n}-1.yaml", $"""
                # Win: pick up the item, close the card, drag the item from the bag onto the door.
                --- !Walkthrough
                level: {n}
                ending: {n}-1
                win: true
                steps:
                  - wait: 0.5              # the level settles first
                  - click: Room/Item
                  - click: GetItemPanel
                  - drag: Bag/Grids/Slot0
                    onto: Room/Door
                    wait: 1

                """);
            // One click is enough, because the Trap node carries the LevelLoseAction that names
            // this ending.
            yield return ($"{Folder}/walkthroughs/{n}-2.yaml", $"""
                # Loss: the trap.
                --- !Walkthrough
                level: {n}
                ending: {n}-2
                win: false
                steps:
                  - wait: 0.5              # the level settles first
                  - click: Room/Trap
                    wait: 1

                """);
            // With two dollar signs only doubled braces are filled in, so the single braces of the
            // JSON stay as they are. The first key is the Content of the Question text in
            // LevelYaml.
            yield return ($"{Folder}/texts/language.json", $$"""
                {
                  "{{n}}关题目": { "Chinese": "待写：第{{n}}关的题目", "English": "TODO: the question of level {{n}}", "Japanese": "TODO: ステージ{{n}}のもんだい" },
                  "{{n}}关加载描述": { "Chinese": "待写：第{{n}}关的加载描述", "English": "TODO: the loading line of level {{n}}", "Japanese": "TODO: ステージ{{n}}のせつめい" },
                  "{{Item}}": { "Chinese": "待写：道具名", "English": "TODO: item", "Japanese": "TODO: アイテム" }
                }

                """);
            // The two IDs are repeated as endingInfoName in LevelYaml, as the ending of each
            // walkthrough and as the names of the ending pictures.
            yield return ($"{Folder}/texts/endings.json", $$"""
                [
                  {"结局ID": "{{n}}-1", "中文名称": "待写：过关结局", "中文描述": "待写：过关结局的描述", "英文名称": "TODO: winning ending", "英文描述": "TODO: what the winning ending says", "日文名称": "TODO: クリア", "日文描述": "TODO: クリアのせつめい"},
                  {"结局ID": "{{n}}-2", "中文名称": "待写：失败结局", "中文描述": "待写：失败结局的描述", "英文名称": "TODO: losing ending", "英文描述": "TODO: what the losing ending says", "日文名称": "TODO: しっぱい", "日文描述": "TODO: しっぱいのせつめい"}
                ]

                """);
            yield return ($"{Folder}/texts/items.json", $$"""
                [
                  {"中文名称": "{{Item}}", "中文描述": "待写：道具的描述", "英文名称": "TODO: item", "英文描述": "TODO: what the item is", "日文名称": "TODO: アイテム", "日文描述": "TODO: アイテムのせつめい"}
                ]

                """);
            // Level is written as a string without a leading zero, the same form as the tips key
            // in SharedKeys.
            yield return ($"{Folder}/texts/tips.json", $$"""
                [
                  {"Level": "{{n}}", "Chinese1": "待写：提示一", "English1": "TODO: hint 1", "Japanese1": "TODO: ヒント1", "Chinese2": "待写：提示二", "English2": "TODO: hint 2", "Japanese2": "TODO: ヒント2", "Chinese3": "待写：提示三", "English3": "TODO: hint 3", "Japanese3": "TODO: ヒント3"}
                ]

                """);
            // The id is the level's hundred plus one, 301 for level 3 and 3001 for level 30, which
            // ItemsOf divides back to find the level. Further items can take the following numbers
            // up to 99.
            yield return ($"resources/Items/{Item}.yaml", $"""
                --- !ItemInfo
                ID: item-level-{n}
                ItemId: {n * 100 + 1}
                ItemSprite: resources/Items/{Item}.svg

                """);
            // Shares the base name of the YAML file above, which is how Remove finds the picture.
            yield return ($"resources/Items/{Item}.svg", ItemPicture);
            // Winning and losing endings differ only in the colour of the disc. Names start with
            // the level number and a dash, as the search in Remove expects.
            foreach (var (ending, colour) in new[] { ($"{n}-1", "#F9D77E"), ($"{n}-2", "#A8C5E8") })
            {
                yield return ($"resources/Endings/小图/{ending}.svg", EndingPicture(colour, 256, 232));
                yield return ($"resources/Endings/大图/{ending}.svg", EndingPicture(colour, 512, 464));
            }
        }

        /// <summary>
        /// Ties the level together by names and paths. The item is picked up from Room/Item, and
        /// Door checks for that same item file; Door then names ../../Win, which leads up through
        /// Room to the level's root and down to Win. Trap and Win name the two endings. Doubled
        /// braces are filled in, so YAML's single-brace maps need no escaping.
        /// </summary>
        private string LevelYaml() => $$"""
            # Level {{n}} (skeleton from new-level): pick the item up and use it on the door to win; the trap loses.
            name: Level{{n:00}}
            size: [720, 1280]
            children:
              - name: Room
                size: [720, 1280]
                children:
                  - name: Wall
                    size: [720, 1280]
                    components:
                      - !Image { Sprite: {{Folder}}/room.svg, RaycastTarget: false }
                  - name: Door
                    position: [0, 150]
                    size: [260, 380]
                    components:
                      - !Image { Sprite: {{Folder}}/door.svg, RaycastTarget: false }
                      - !BoxTrigger {}
                      - !NodeController { CompleteChildNodes: ["../../Win"] }
                      - !UseItemCheck { ItemInfo: resources/Items/{{Item}}.yaml }
                      - !TweenAnimation { Property: Scale, EndValue: [1.04, 0.97], duration: 0.08, Loops: 2, LoopType: Yoyo, Ease: InOutSine }
                    children:
                      # A tap on the door only knocks (every prop answers a tap); the item dropped on it opens it.
                      - name: Knock
                        size: [260, 380]
                        components:
                          - !Image { Color: "#00000000" }
                          - !NodeController { NodeHasClickEvent: true, ExecuteQueueIndex: 11, ExecuteType: DontExecuteWhenActionExist }
                          - !PlaySoundAction { audioClip: sounds/click.ogg }
                          - !PlayTweenAnimationAction { Go: .., AutoDelay: false }
                  - name: Item
                    position: [-200, -220]
                    size: [120, 120]
                    components:
                      - !Image { Sprite: resources/Items/{{Item}}.svg }
                      - !NodeController { NodeHasClickEvent: true }
                      - !GetItemAction { item: resources/Items/{{Item}}.yaml }
                      - !ActivationAction { DeactivateGos: ["."] }
                  - name: Trap
                    position: [200, -220]
                    size: [180, 180]
                    components:
                      - !Image { Sprite: {{Folder}}/trap.svg }
                      - !NodeController { NodeHasClickEvent: true }
                      - !LevelLoseAction { endingInfoName: "{{n}}-2" }
                      - !ButtonClickSound {}
              - name: Win
                components:
                  - !NodeController {}
                  - !LevelWinAction { endingInfoName: "{{n}}-1" }
              - name: Question
                position: [0, 470]
                size: [660, 110]
                components:
                  - !Image { Color: "#FFF8ECE6", CornerRadius: 28, RaycastTarget: false }
                children:
                  - name: Text
                    size: [620, 100]
                    components:
                      - !Text { Content: "{{n}}关题目", FontSize: 36, Color: "#3B3A6B", BestFit: true, MinFontSize: 14, RaycastTarget: false }
                      - !MultiLanguageTrigger {}
              - name: Game
                children:
                  - name: Control
              - name: Bag
                template: templates/level/bag.yaml
              - name: GetItemPanel
                template: templates/level/get_item_panel.yaml

            """;

        /// <summary>
        /// Drawn at 720 by 1280, the size of the Wall node that shows it; the other pictures
        /// likewise match their nodes, so none is stretched.
        /// </summary>
        private const string Room = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 720 1280" width="720" height="1280">
              <rect width="720" height="1280" fill="#EAF2E3"/>
              <rect y="860" width="720" height="420" fill="#C9A27E"/>
              <rect y="850" width="720" height="16" fill="#8A6A4F"/>
            </svg>

            """;

        private const string Door = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 260 380" width="260" height="380">
              <rect x="14" y="14" width="232" height="352" rx="18" fill="#E98A3C" stroke="#3B3A6B" stroke-width="7"/>
              <rect x="46" y="50" width="168" height="120" rx="10" fill="#F4B77A"/>
              <circle cx="200" cy="210" r="14" fill="#F9D77E" stroke="#3B3A6B" stroke-width="6"/>
            </svg>

            """;

        private const string Trap = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 180 180" width="180" height="180">
              <rect x="14" y="40" width="152" height="126" rx="16" fill="#A8C5E8" stroke="#3B3A6B" stroke-width="7"/>
              <path d="M40 40 L90 12 L140 40" fill="none" stroke="#3B3A6B" stroke-width="7" stroke-linejoin="round"/>
              <text x="90" y="128" font-size="64" text-anchor="middle" fill="#3B3A6B">?</text>
            </svg>

            """;

        private const string ItemPicture = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 120 120" width="120" height="120">
              <circle cx="40" cy="60" r="26" fill="#F9D77E" stroke="#3B3A6B" stroke-width="7"/>
              <path d="M66 60 H108 M92 60 V80 M104 60 V76" stroke="#3B3A6B" stroke-width="8" stroke-linecap="round"/>
            </svg>

            """;

        /// <summary>
        /// The drawing's coordinates stay 256 by 232 and only the output size changes, so callers
        /// should keep that ratio: 512 by 464 is exactly double.
        /// </summary>
        private static string EndingPicture(string colour, int width, int height) => $"""
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 256 232" width="{width}" height="{height}">
              <rect width="256" height="232" rx="24" fill="#FFF3B0"/>
              <circle cx="128" cy="120" r="70" fill="{colour}" stroke="#3B3A6B" stroke-width="7"/>
              <text x="128" y="140" font-size="56" text-anchor="middle" fill="#3B3A6B">TODO</text>
            </svg>

            """;
    }
}
