using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;
using Whimsy.Engine;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Inventory;
using Whimsy.Game.Items;
using Whimsy.Game.MiniGames;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Game.Levels;

/// <summary>
/// Checks what makes a level playable and complete, beyond what loading its files checks: every
/// ending has a walkthrough and both pictures, every ending an action names is in the ending
/// table, every item can be got and is used (or is a keepsake), every walkthrough step names an
/// object of the level, no object starts hidden with nothing ever showing it, every text key the
/// level shows exists in three languages and fits its box in each, and every character of every
/// text table is in the game's font, and every object a tap can hit answers it. A level is checked
/// once its <c>SceneInfo</c> points at its own template rather than the coming-soon notice. The checks walk the tree the loader built
/// (<see cref="TemplateLoader.Locate"/>): its components with their values, the objects their
/// fields name as loading resolved them, and where each was written; a level the loader finds
/// mistakes in is reported with the loader's own messages and not checked further.
/// </summary>
public static partial class LevelLinter
{
    /// <summary>The template a level not made yet shows.</summary>
    public const string ComingSoon = "levels/coming_soon.yaml";

    /// <summary>
    /// Levels whose endings are proven by a scripted player in the game tests rather than by
    /// walkthrough files: level 22 is a mini-game of falling books.
    /// </summary>
    public static readonly IReadOnlySet<int> ScriptedLevels = new HashSet<int> { 22 };

    /// <summary>Written after <c>active: false</c> (as a comment on that line), tells the lint that code shows the object.</summary>
    public const string ShownMarker = "lint: shown";

    /// <summary>
    /// Compared by exact spelling with the language names in the text tables; a further language in
    /// a table is not checked.
    /// </summary>
    private static readonly string[] Languages = ["Chinese", "English", "Japanese"];

    // Components whose code shows objects it holds no reference to (its own children, pooled
    // copies, panels): objects under them are never reported as unreachable.
    private static readonly HashSet<Type> ShowsByCode =
        [typeof(ShowHide), typeof(MoveController), typeof(BagManager), typeof(InventoryController), typeof(PickUpCard), typeof(GoPool), typeof(TalkPanel), typeof(MessagePanel), typeof(Toast)];

    /// <summary>Every mistake in the levels of <paramref name="services"/>'s content folder, sorted by file and line.</summary>
    public static List<ContentException> Run(GameEngine engine, ContentServices services)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        var root = services.ContentRoot;
        var errors = new List<ContentException>();
        var language = ReadLanguage(root);
        var endings = ReadRows(root, "texts/endings.json", "结局ID");
        var items = ReadItems(root);
        foreach (var (number, template) in MadeLevels(root))
        {
            var located = services.Templates.Locate(template);
            if (located.Errors.Count > 0)
            {
                errors.AddRange(located.Errors); // as loading reports them; the checks below would only guess
                continue;
            }
            if (located.Roots is not [var level]) continue;
            new Checks(engine, root, number, template, level, language, endings, items, errors).All();
        }
        CheckGlyphs(root, errors);
        CheckLevelList(root, errors);
        return errors.DistinctBy(e => e.Message).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
    }

    // A level record the game scene's level list does not hold is a level the game never opens.
    private static void CheckLevelList(string root, List<ContentException> errors)
    {
        const string scene = "scenes/game.yaml";
        var folder = Path.Combine(root, "levels");
        if (!File.Exists(Path.Combine(root, scene)) || !Directory.Exists(folder)) return;
        if (LevelListLine().Match(File.ReadAllText(Path.Combine(root, scene))) is not { Success: true } list) return;
        var listed = list.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || listed.Contains($"levels/{name}.yaml")) continue;
            errors.Add(new ContentException($"levels/{name}.yaml", 1,
                $"level {number} is not in the level list of {scene}, which holds levels 1 to {listed.Count} (the last is the ending level); the game never opens it"));
        }
    }

    [GeneratedRegex(@"listSceneInfo:\s*\[([^\]]*)\]")]
    private static partial Regex LevelListLine();

    /// <summary>The made levels: number and template path, from <c>levels/N.yaml</c>.</summary>
    public static List<(int Number, string Template)> MadeLevels(string contentRoot)
    {
        var levels = new List<(int, string)>();
        var folder = Path.Combine(contentRoot, "levels");
        if (!Directory.Exists(folder)) return levels;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) continue;
            if (Load(file) is not YamlMappingNode info || Scalar(info, nameof(SceneInfo.Template)) is not { Length: > 0 } template) continue;
            template = template.Replace('\\', '/').TrimStart('/');
            if (template != ComingSoon) levels.Add((number, template));
        }
        return levels.OrderBy(l => l.Item1).ToList();
    }

    // One level's checks; each rule is its own method, called from All.
    private sealed class Checks(GameEngine engine, string root, int number, string template, LocatedObject level,
        Dictionary<string, (Dictionary<string, string> Texts, string File, int Line)> language,
        List<Row> endings, List<Item> items, List<ContentException> errors)
    {
        private readonly string _folder = template.Contains('/') ? template[..template.LastIndexOf('/')] : "levels";
        private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);

        public void All()
        {
            Endings();
            Items();
            WalkthroughPaths();
            Unreachable();
            TextKeys();
            TapsAnswered();
        }

        private void Add(string file, int line, string problem) => errors.Add(new ContentException(file, line, problem));

        private void Add(Location at, string problem) => Add(at.File, at.Line, problem);

        private IEnumerable<LocatedObject> Nodes() => level.SelfAndDescendants();

        private IEnumerable<LocatedComponent> AllComponents() => Nodes().SelectMany(n => n.Components);

        // The components of class T with their values.
        private IEnumerable<(LocatedComponent At, T Value)> Components<T>() where T : Component
            => AllComponents().Where(c => typeof(T).IsAssignableFrom(c.Type)).Select(c => (c, (T)c.Draft));

        private void Endings()
        {
            var rows = endings.Where(r => r.Key.StartsWith($"{number}-", StringComparison.Ordinal)).ToList();
            foreach (var row in rows)
            {
                if (!ScriptedLevels.Contains(number) && !File.Exists(Path.Combine(root, _folder, "walkthroughs", row.Key + ".yaml")))
                    Add(row.File, row.Line, $"ending {row.Key} has no walkthrough: add {_folder}/walkthroughs/{row.Key}.yaml");
                foreach (var (picture, what) in new[] { ("小图", "gallery cell"), ("大图", "card") })
                {
                    var path = $"resources/Endings/{picture}/{row.Key}.svg";
                    if (!File.Exists(Path.Combine(root, path))) Add(row.File, row.Line, $"ending {row.Key} has no {what} picture: add {path}");
                }
            }
            var named = Components<LevelWinAction>().Select(c => (c.At, c.Value.endingInfoName, c.At.FieldAt(nameof(LevelWinAction.endingInfoName))))
                .Concat(Components<LevelLoseAction>().Select(c => (c.At, c.Value.endingInfoName, c.At.FieldAt(nameof(LevelLoseAction.endingInfoName)))));
            foreach (var (component, name, at) in named)
            {
                if (at is not { } written) continue;
                if (!endings.Any(r => r.Key == name))
                    Add(written, $"{component.Type.Name} names the ending \"{name}\", which is not a row of the ending table ({_folder}/texts/endings.json)");
            }
        }

        private void Items()
        {
            var given = Components<GetItemAction>().Select(c => c.Value.item?.AssetPath).ToHashSet(StringComparer.Ordinal);
            var taken = Components<UseItemCheck>().Select(c => c.Value.ItemInfo?.AssetPath).ToHashSet(StringComparer.Ordinal);
            foreach (var item in items.Where(i => i.Id / 100 == number))
            {
                if (!given.Contains(item.Path))
                    Add(item.Path, item.Line, $"item {item.Key} of level {number} can never be got: no GetItemAction in {template} gives it");
                else if (!taken.Contains(item.Path) && !item.Keepsake)
                    Add(item.Path, item.Line, $"item {item.Key} of level {number} is never used: no UseItemCheck in {template} takes it; use it, or mark it Keepsake: true");
            }
        }

        private void WalkthroughPaths()
        {
            var folder = Path.Combine(root, _folder, "walkthroughs");
            if (!Directory.Exists(folder)) return;
            foreach (var full in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
            {
                var file = Path.GetRelativePath(root, full).Replace('\\', '/');
                if (Load(full) is not YamlMappingNode walk || !walk.Children.TryGetValue(new YamlScalarNode("steps"), out var steps) || steps is not YamlSequenceNode list) continue;
                foreach (var step in list.OfType<YamlMappingNode>())
                    foreach (var key in new[] { "click", "press", "drag", "onto" })
                    {
                        if (!step.Children.TryGetValue(new YamlScalarNode(key), out var value) || value is not YamlScalarNode { Value: { } path }) continue;
                        if (path.StartsWith('/')) continue; // an object of the game's own screens, made by the game scene
                        if (level.Find(path) is null) Add(file, (int)value.Start.Line, $"{key}: {path} names no object of {template} ({Missing(path)})");
                    }
            }
        }

        // Where a walkthrough path stops finding objects, as the walkthrough player walks it.
        private string Missing(string path)
        {
            var current = level;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (current.Find(part) is not { } next) return $"nothing called {part} under {current.Name}";
                current = next;
            }
            return "";
        }

        private void Unreachable()
        {
            var shown = new HashSet<LocatedObject>(ReferenceEqualityComparer.Instance);
            foreach (var component in AllComponents())
                foreach (var (field, target) in component.References())
                    if (!(component.Type == typeof(ActivationAction) && field == nameof(ActivationAction.DeactivateGos))) shown.Add(target);
            foreach (var component in AllComponents())
                foreach (var path in AnimatedPaths(component))
                    if (component.Owner.Find(path) is { } target) shown.Add(target);
            foreach (var node in Nodes())
            {
                // Saved and keyed objects (a component with an ID) are shown by id; the level's
                // controls (Game/Control) come back when the pick-up card closes.
                if (node.Components.Any(Keyed)) shown.Add(node);
                if (node.Name == "Control" && node.Parent?.Name == "Game") shown.Add(node);
            }
            bool Reported(LocatedObject n) => !n.Node.Active && n.ActiveAt.File == template && !shown.Contains(n) && !ShownMarked(n);
            foreach (var node in Nodes())
            {
                if (!Reported(node)) continue;
                if (node.Parent is { } parent && Reported(parent)) continue; // its parent is reported
                if (node.Ancestors().Any(a => a.Components.Any(c => ShowsByCode.Contains(c.Type) || c.Type.Namespace == typeof(GoPool).Namespace))) continue;
                Add(node.ActiveAt, $"{PathInLevel(node)} starts hidden and nothing shows it: no action, animation or step names it; show it, remove it, or write # {ShownMarker} after active: false if code shows it");
            }
        }

        // A hit area is an object of the level's own file with an Image or Text that takes the
        // pointer (RaycastTarget on). A tap on it goes to the nearest object, from it up through its
        // parents, with a pointer handler; it leads somewhere when that handler is a button or a
        // drag, or a click node (NodeHasClickEvent) that runs something whatever its checks say:
        // with no checks, an action or a child node; with checks, also a child node of the
        // incomplete branch, since a tap that fails them would otherwise do nothing. A drop target
        // (UseItemCheck) never takes taps itself: its node's complete branch is the drop's.
        private void TapsAnswered()
        {
            foreach (var node in Nodes())
            {
                if (node.At.File != template || node.Parent is null) continue;
                if (node.Components.FirstOrDefault(c => c.Draft is Image { RaycastTarget: true } or Text { RaycastTarget: true }) is not { } hit) continue;
                // A clear cover over the whole screen, shown only while an ending plays, keeps later taps off the level: nothing to answer.
                if (!node.Node.Active && node.Node.Size.X >= 720f && node.Node.Size.Y >= 1280f && hit.Draft is Image { Sprite: null, Color.A: 0 }) continue;
                var above = node.Ancestors().Prepend(node).ToList();
                if (above.Any(a => a.Components.Any(c => ShowsByCode.Contains(c.Type) || c.Type.Namespace == typeof(GameManager_22).Namespace)
                    || (a.Name == "Control" && a.Parent?.Name == "Game"))) continue;
                var handler = above.SelectMany(a => a.Components).FirstOrDefault(c => IsPointerHandler(c.Type));
                var silent = handler switch
                {
                    null => "nothing on it or above it takes a tap",
                    { Draft: NodeController { NodeHasClickEvent: false } } n =>
                        n.Owner == node ? "its NodeController has no NodeHasClickEvent" : $"the tap stops at {PathInLevel(n.Owner)}, whose NodeController has no NodeHasClickEvent",
                    { Draft: NodeController } n => Silence(n),
                    _ => null,
                };
                if (silent is null) continue;
                Add(node.At, $"{PathInLevel(node)} is a hit area ({hit.Type.Name}) that answers no tap: {silent}; give it a click node with a reaction (a wobble, a sound, a line) or, if it is scenery, RaycastTarget: false");
            }
        }

        private static bool IsPointerHandler(Type t)
            => typeof(Whimsy.Engine.Input.IPointerClickHandler).IsAssignableFrom(t) || typeof(Whimsy.Engine.Input.IPointerDownHandler).IsAssignableFrom(t)
                || typeof(Whimsy.Engine.Input.IBeginDragHandler).IsAssignableFrom(t);

        // Why a click node's tap runs nothing, or null when it runs something.
        private static string? Silence(LocatedComponent node)
        {
            var siblings = node.Owner.Components;
            var names = node.References().Select(r => r.Field).ToHashSet(StringComparer.Ordinal);
            var parallel = ((NodeController)node.Draft).ParallelActingNodes.Count > 0 || names.Contains(nameof(NodeController.ParallelActingNodes));
            var checks = siblings.Any(c => typeof(INodeCompletionCheck).IsAssignableFrom(c.Type));
            if (siblings.Any(c => c.Type == typeof(UseItemCheck)))
                return "it is a drop target, and a tap on it would run what the drop runs without the item; answer the tap on an object of its own above it";
            var actions = siblings.Any(c => typeof(NodeCompleteAction).IsAssignableFrom(c.Type));
            if (!checks) return actions || names.Contains(nameof(NodeController.CompleteChildNodes)) || parallel ? null : "its click node has no action and no child node";
            return names.Contains(nameof(NodeController.IncompleteChildNodes)) || parallel ? null : "its click node's checks can fail, and then it runs nothing (no IncompleteChildNodes)";
        }

        // A component whose object is found by its id (saved state, node signals).
        private static bool Keyed(LocatedComponent component)
            => typeof(BehaviourWithID).IsAssignableFrom(component.Type) || component.Type == typeof(NodeController) || component.Type == typeof(NodeControllerIDReplaceSetup)
               ? component.Draft switch
               {
                   BehaviourWithID saved => saved.ID is not null,
                   NodeController node => node.ID is not null,
                   NodeControllerIDReplaceSetup replaced => replaced.ID.Length > 0,
                   _ => false,
               }
               : false;

        // The objects an animation's tracks name, by paths from the animated object.
        private static IEnumerable<string> AnimatedPaths(LocatedComponent component)
        {
            IEnumerable<AnimationClip> clips = component.Type == typeof(ClipAnimation) ? ((ClipAnimation)component.Draft).Clips
                : component.Type == typeof(Animator) ? ((Animator)component.Draft).States.Values
                : [];
            return clips.SelectMany(c => c.Tracks).Select(t => t.Path).Where(p => p.Length > 0);
        }

        // "active: false # lint: shown": the designer says code shows the object.
        private bool ShownMarked(LocatedObject node)
        {
            var (file, line) = node.ActiveAt;
            if (!_lines.TryGetValue(file, out var lines))
                _lines[file] = lines = File.ReadAllLines(Path.Combine(root, file));
            return line >= 1 && line <= lines.Length && lines[line - 1].Contains(ShownMarker, StringComparison.Ordinal);
        }

        private void TextKeys()
        {
            var own = $"{_folder}/texts/language.json";
            var ownFile = File.Exists(Path.Combine(root, own)) ? own : template;
            // The loading panel shows this key by the level's number; every other key is named by a text.
            Languages3($"{number}关加载描述", ownFile, 1, null);
            foreach (var item in items.Where(i => i.Id / 100 == number))
                Languages3(item.Key, item.Path, item.Line, null);
            foreach (var node in Nodes())
            {
                var text = node.Components.FirstOrDefault(c => c.Type == typeof(Text));
                if (text is null) continue;
                var content = Written(text, nameof(Text.Content), ((Text)text.Draft).Content);
                var trigger = node.Components.FirstOrDefault(c => c.Type == typeof(MultiLanguageTrigger));
                if (trigger is null)
                {
                    if (content is not null && text.At.File == template) Fit(node, text, content.Value, null, null, content.At.Line);
                    continue;
                }
                var key = Written(trigger, nameof(MultiLanguageTrigger.strKey), ((MultiLanguageTrigger)trigger.Draft).strKey) ?? content;
                if (key is null || key.Value.Length == 0) continue;
                Languages3(key.Value, text.At.File, key.At.Line, (node, text));
            }
        }

        // A text field's value with where it was written; null when the file does not write it.
        private static WrittenText? Written(LocatedComponent component, string field, string value)
            => component.FieldAt(field) is { } at ? new WrittenText(value, at) : null;

        private sealed record WrittenText(string Value, Location At);

        private void Languages3(string key, string file, int line, (LocatedObject Node, LocatedComponent Text)? shownIn)
        {
            if (!language.TryGetValue(key, out var entry))
            {
                Add(file, line, $"text key \"{key}\" is not in the language table; add it to {_folder}/texts/language.json with Chinese, English and Japanese");
                return;
            }
            foreach (var lang in Languages)
            {
                if (!entry.Texts.TryGetValue(lang, out var value) || value.Length == 0)
                {
                    Add(entry.File, entry.Line, $"text key \"{key}\" has no {lang} text");
                    continue;
                }
                if (shownIn is { } s) Fit(s.Node, s.Text, value, key, lang, line);
            }
        }

        private void Fit(LocatedObject node, LocatedComponent text, string content, string? key, string? lang, int line)
        {
            if (content.Length == 0) return;
            var box = node.Node.Size * LossyScale(node);
            if (box.X <= 0 || box.Y <= 0) return;
            var written = (Text)text.Draft;
            var holder = engine.CreateObject("lint");
            holder.Size = box;
            var t = holder.AddComponent<Text>();
            t.Content = content;
            t.FontSize = written.FontSize;
            t.BestFit = written.BestFit;
            t.MinFontSize = written.MinFontSize;
            t.Wrap = written.Wrap;
            var size = t.BestFit ? MathF.Min(t.MinFontSize, t.FontSize) : t.FontSize;
            var fits = t.Fits(size, box.X, box.Y);
            engine.Destroy(holder);
            if (fits) return;
            var what = key is null ? $"the text \"{Short(content)}\"" : $"the {lang} text of \"{key}\" (\"{Short(content)}\")";
            var at = t.BestFit ? $"even at its MinFontSize {Format(size)}" : $"at FontSize {Format(size)}";
            Add(text.At.File, line, $"{what} does not fit {PathInLevel(node)}'s {Format(box.X)} × {Format(box.Y)} box {at}");
        }

        private static System.Numerics.Vector2 LossyScale(LocatedObject node) => node.Parent is null ? node.Node.Scale : LossyScale(node.Parent) * node.Node.Scale;

        // The object's path under the level's root, as messages name it.
        private static string PathInLevel(LocatedObject node)
            => node.Parent is null || node.Parent.Parent is null ? node.Name : $"{PathInLevel(node.Parent)}/{node.Name}";

        private static string Format(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Keeps messages to one readable line: 40 characters pass whole, 41 become the first 40 and an
    /// ellipsis.
    /// </summary>
    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";

    // ---- the text tables ----

    private sealed record Row(string Key, string File, int Line);

    /// <summary>
    /// Id carries the level number in its hundreds. Keepsake exempts the item from having to be
    /// used, not from having to be obtainable.
    /// </summary>
    private sealed record Item(string Key, string Path, int Line, int Id, bool Keepsake);

    /// <summary>
    /// Collects the keys of a table from its parts, each with the part and line it stands on, so an
    /// error can name the very row.
    /// </summary>
    private static List<Row> ReadRows(string root, string table, string field)
    {
        var rows = new List<Row>();
        foreach (var part in TextTables.Parts(root, table))
        {
            // The try is inside the loop, so one malformed part loses its own rows and the
            // remaining parts are still read.
            try
            {
                rows.AddRange(TextTables.KeyLines(File.ReadAllBytes(Path.Combine(root, part)), field).Select(k => new Row(k.Key, part, k.Line)));
            }
            catch (JsonException)
            {
                // the JSON check reports the file
            }
        }
        return rows;
    }

    private static Dictionary<string, (Dictionary<string, string> Texts, string File, int Line)> ReadLanguage(string root)
    {
        var result = new Dictionary<string, (Dictionary<string, string>, string, int)>(StringComparer.Ordinal);
        foreach (var part in TextTables.Parts(root, "texts/language.json"))
        {
            try
            {
                var bytes = File.ReadAllBytes(Path.Combine(root, part));
                // A key written twice in one file is reported by the table check; the first one counts here.
                var lines = TextTables.KeyLines(bytes, null).DistinctBy(k => k.Key).ToDictionary(k => k.Key, k => k.Line, StringComparer.Ordinal);
                using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) continue;
                foreach (var key in doc.RootElement.EnumerateObject())
                {
                    var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                    if (key.Value.ValueKind == JsonValueKind.Object)
                        foreach (var lang in key.Value.EnumerateObject())
                            if (lang.Value.ValueKind == JsonValueKind.String) texts[lang.Name] = lang.Value.GetString()!;
                    result.TryAdd(key.Name, (texts, part, lines.GetValueOrDefault(key.Name, 1)));
                }
            }
            catch (JsonException)
            {
                // the JSON check reports the file
            }
        }
        return result;
    }

    private static List<Item> ReadItems(string root)
    {
        var items = new List<Item>();
        var folder = Path.Combine(root, "resources", "Items");
        if (!Directory.Exists(folder)) return items;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            if (Load(file) is not YamlMappingNode info || !info.Children.TryGetValue(new YamlScalarNode(nameof(ItemInfo.ItemId)), out var id)) continue;
            if (!int.TryParse((id as YamlScalarNode)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) continue;
            items.Add(new Item(Path.GetFileNameWithoutExtension(file), $"resources/Items/{Path.GetFileName(file)}", (int)info.Start.Line,
                number, Scalar(info, nameof(ItemInfo.Keepsake)) == "true"));
        }
        return items;
    }

    // ---- the font ----

    private static void CheckGlyphs(string root, List<ContentException> errors)
    {
        var fontPath = Path.Combine(root, TextMetrics.FontPath);
        // Without a readable font there is nothing to compare with, so the check ends with no
        // errors.
        if (!File.Exists(fontPath)) return;
        using var typeface = SKTypeface.FromFile(fontPath);
        if (typeface is null) return;
        using var font = new SKFont(typeface);
        // Remembers the answer per code point across the tables, as the same characters recur in
        // many texts.
        var known = new Dictionary<int, bool>();
        // Glyph 0 is the font's placeholder for a missing character, so any other number means the
        // font has it.
        bool Has(int c) => known.TryGetValue(c, out var has) ? has : known[c] = font.GetGlyph(c) != 0;
        foreach (var table in TextTables.Tables.Keys)
            foreach (var part in TextTables.Parts(root, table))
            {
                byte[] bytes = File.ReadAllBytes(Path.Combine(root, part));
                foreach (var (value, line) in Strings(bytes))
                {
                    var missing = new List<string>();
                    // Walks runes and not chars, so a character stored as a surrogate pair is
                    // looked up as one code point, not as two halves.
                    foreach (var rune in value.EnumerateRunes())
                    {
                        // Control and white-space characters draw nothing, so a line break in a
                        // text needs no glyph.
                        if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || Has(rune.Value)) continue;
                        var shown = $"'{rune}' (U+{rune.Value:X4})";
                        // A character missing several times in one text is listed once.
                        if (!missing.Contains(shown)) missing.Add(shown);
                    }
                    if (missing.Count > 0)
                        errors.Add(new ContentException(part, line, $"{string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} not in the game's font ({TextMetrics.FontPath}): \"{Short(value)}\""));
                }
            }
    }

    // Every string value of a JSON file, with its line (from 1).
    private static List<(string Value, int Line)> Strings(byte[] bytes)
    {
        var strings = new List<(string, int)>();
        // The variable counted is the byte offset up to which line breaks have been counted. It
        // only moves forward, so the file is scanned once however many strings it holds.
        var (line, counted) = (1, 0);
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                // Property names are included because keys can reach the screen too: GetString
                // returns the key itself when the table lacks it.
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                for (; counted < reader.TokenStartIndex; counted++)
                    if (bytes[counted] == (byte)'\n') line++;
                strings.Add((reader.GetString()!, line));
            }
        }
        catch (JsonException)
        {
            // the JSON check reports the file
        }
        // For a file broken halfway, the strings read before the error are still returned and
        // checked.
        return strings;
    }

    // ---- YAML ----

    private static YamlNode? Load(string file)
    {
        try
        {
            var stream = ContentYaml.Load(file, ContentPaths.ReadText(file, file));
            return stream.Documents.Count == 1 ? stream.Documents[0].RootNode : null;
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null when the key is absent or holds a list or mapping. The lookup with a new node works
    /// because scalar nodes compare by content, not by identity.
    /// </summary>
    private static string? Scalar(YamlMappingNode map, string key)
        => map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value : null;
}
