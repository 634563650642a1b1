using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using SkiaSharp;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using YamlDotNet.RepresentationModel;

namespace Whimsy.Game.Levels;

/// <summary>
/// Checks what makes a level playable and complete, beyond what loading its files checks: every
/// ending has a walkthrough and both pictures, every ending an action names is in the ending
/// table, every item can be got and is used (or is a keepsake), every walkthrough step names an
/// object of the level, no object starts hidden with nothing ever showing it, every text key the
/// level shows exists in three languages and fits its box in each, and every character of every
/// text table is in the game's font, and every object a tap can hit answers it. A level is checked
/// once its <c>SceneInfo</c> points at its own template rather than the coming-soon notice.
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

    /// <summary>
    /// Made levels whose props may still ignore a tap: the rule that every hit area answers is off
    /// for them until their props get their reactions. Every other made level is checked.
    /// </summary>
    public static readonly IReadOnlySet<int> SilentPropsAllowed = new HashSet<int> { 18 };

    /// <summary>Written after <c>active: false</c> (as a comment on that line), tells the lint that code shows the object.</summary>
    public const string ShownMarker = "lint: shown";

    private static readonly string[] Languages = ["Chinese", "English", "Japanese"];

    // Components whose code shows objects it holds no reference to (its own children, pooled
    // copies, panels): objects under them are never reported as unreachable.
    private static readonly HashSet<string> ShowsByCode = new(StringComparer.Ordinal)
        { "ShowHide", "MoveController", "BagManager", "InventoryController", "PickUpCard", "GoPool", "TalkPanel", "MessagePanel", "Toast" };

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
            if (services.Templates.Check(template).Count > 0) continue; // loading reports those
            var level = new LevelTree(services, template);
            if (level.Root is null) continue;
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
            if (Load(file) is not YamlMappingNode info || Scalar(info, "Template") is not { Length: > 0 } template) continue;
            template = template.Replace('\\', '/').TrimStart('/');
            if (template != ComingSoon) levels.Add((number, template));
        }
        return levels.OrderBy(l => l.Item1).ToList();
    }

    private sealed class Checks(GameEngine engine, string root, int number, string template, LevelTree level,
        Dictionary<string, (Dictionary<string, string> Texts, string File, int Line)> language,
        List<Row> endings, List<Item> items, List<ContentException> errors)
    {
        private readonly string _folder = template.Contains('/') ? template[..template.LastIndexOf('/')] : "levels";

        public void All()
        {
            Endings();
            Items();
            WalkthroughPaths();
            Unreachable();
            TextKeys();
            if (!SilentPropsAllowed.Contains(number)) TapsAnswered();
        }

        private void Add(string file, int line, string problem) => errors.Add(new ContentException(file, line, problem));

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
            foreach (var component in level.Components("LevelWinAction", "LevelLoseAction"))
            {
                if (component.Field("endingInfoName") is not { } name) continue;
                if (!endings.Any(r => r.Key == name.Value))
                    Add(component.File, name.Line, $"{component.Tag} names the ending \"{name.Value}\", which is not a row of the ending table ({_folder}/texts/endings.json)");
            }
        }

        private void Items()
        {
            var given = level.Components("GetItemAction").Select(c => c.Field("item")?.Value).ToHashSet(StringComparer.Ordinal);
            var taken = level.Components("UseItemCheck").Select(c => c.Field("ItemInfo")?.Value).ToHashSet(StringComparer.Ordinal);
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
                        var (found, problem) = level.Find(path);
                        if (found is null) Add(file, (int)value.Start.Line, $"{key}: {path} names no object of {template} ({problem})");
                    }
            }
        }

        private void Unreachable()
        {
            var shown = new HashSet<LNode>(ReferenceEqualityComparer.Instance);
            foreach (var component in level.AllComponents())
                foreach (var (field, target) in level.References(component))
                    if (!field.StartsWith("Deactivate", StringComparison.Ordinal)) shown.Add(target);
            foreach (var component in level.AllComponents())
                foreach (var target in level.AnimatedPaths(component)) shown.Add(target);
            foreach (var node in level.Nodes())
            {
                // Saved and keyed objects (a component with an ID) are shown by id; the level's
                // controls (Game/Control) come back when the pick-up card closes.
                if (node.Components.Any(c => c.Field("ID") is { Value.Length: > 0 })) shown.Add(node);
                if (node.Name == "Control" && node.Parent?.Name == "Game") shown.Add(node);
            }
            foreach (var node in level.Nodes())
            {
                if (node.Active || node.File != template || shown.Contains(node) || node.ShownMarked) continue;
                if (node.Parent is not null && !node.Parent.Active && !shown.Contains(node.Parent) && node.Parent.File == template && !node.Parent.ShownMarked) continue; // its parent is reported
                if (node.Ancestors().Any(a => a.Components.Any(c => ShowsByCode.Contains(c.Tag) || c.Type?.Namespace == "Whimsy.Game.MiniGames"))) continue;
                Add(node.File, node.ActiveLine, $"{node.PathInLevel} starts hidden and nothing shows it: no action, animation or step names it; show it, remove it, or write # {ShownMarker} after active: false if code shows it");
            }
        }

        // A hit area is an object of the level's own file with an Image or Text that takes the
        // pointer (RaycastTarget not false). A tap on it goes to the nearest object, from it up
        // through its parents, with a pointer handler; it leads somewhere when that handler is a
        // button or a drag, or a click node (NodeHasClickEvent) that runs something whatever its
        // checks say: with no checks, an action or a child node; with checks, also a child node of
        // the incomplete branch, since a tap that fails them would otherwise do nothing. A drop
        // target (UseItemCheck) never takes taps itself: its node's complete branch is the drop's.
        private void TapsAnswered()
        {
            foreach (var node in level.Nodes())
            {
                if (node.File != template || node.Parent is null) continue;
                if (node.Components.FirstOrDefault(c => c.Tag is "Image" or "Text" && c.Field("RaycastTarget")?.Value != "false") is not { } hit) continue;
                // A clear cover over the whole screen, shown only while an ending plays, keeps later taps off the level: nothing to answer.
                if (!node.Active && node.Size.X >= 720f && node.Size.Y >= 1280f && hit.Tag == "Image" && hit.Field("Sprite") is null
                    && hit.Field("Color")?.Value is { Length: 9 } clear && clear.EndsWith("00", StringComparison.Ordinal)) continue;
                if (new[] { node }.Concat(node.Ancestors()).Any(a => a.Components.Any(c => ShowsByCode.Contains(c.Tag) || c.Type?.Namespace == "Whimsy.Game.MiniGames")
                    || (a.Name == "Control" && a.Parent?.Name == "Game"))) continue;
                var handler = new[] { node }.Concat(node.Ancestors()).SelectMany(a => a.Components).FirstOrDefault(IsPointerHandler);
                var silent = handler switch
                {
                    null => "nothing on it or above it takes a tap",
                    { Tag: "NodeController" } n when n.Field("NodeHasClickEvent")?.Value != "true" =>
                        n.Owner == node ? "its NodeController has no NodeHasClickEvent" : $"the tap stops at {n.Owner.PathInLevel}, whose NodeController has no NodeHasClickEvent",
                    { Tag: "NodeController" } n => Silence(n),
                    _ => null,
                };
                if (silent is null) continue;
                Add(node.File, node.Line, $"{node.PathInLevel} is a hit area ({hit.Tag}) that answers no tap: {silent}; give it a click node with a reaction (a wobble, a sound, a line) or, if it is scenery, RaycastTarget: false");
            }
        }

        private static bool IsPointerHandler(LComponent c)
            => c.Type is { } t && (typeof(Whimsy.Engine.Input.IPointerClickHandler).IsAssignableFrom(t) || typeof(Whimsy.Engine.Input.IPointerDownHandler).IsAssignableFrom(t)
                || typeof(Whimsy.Engine.Input.IBeginDragHandler).IsAssignableFrom(t));

        // Why a click node's tap runs nothing, or null when it runs something.
        private static string? Silence(LComponent node)
        {
            var siblings = node.Owner.Components;
            bool Listed(string field) => node.Map.Children.TryGetValue(new YamlScalarNode(field), out var v) && v is YamlSequenceNode { Children.Count: > 0 };
            var parallel = node.Map.Children.TryGetValue(new YamlScalarNode("ParallelActingNodes"), out var p) && p is YamlSequenceNode { Children.Count: > 0 };
            var checks = siblings.Any(c => c.Type is { } t && typeof(Whimsy.Game.Nodes.INodeCompletionCheck).IsAssignableFrom(t));
            if (siblings.Any(c => c.Tag == "UseItemCheck"))
                return "it is a drop target, and a tap on it would run what the drop runs without the item; answer the tap on an object of its own above it";
            var actions = siblings.Any(c => c.Type is { } t && typeof(Whimsy.Game.Nodes.NodeCompleteAction).IsAssignableFrom(t));
            if (!checks) return actions || Listed("CompleteChildNodes") || parallel ? null : "its click node has no action and no child node";
            return Listed("IncompleteChildNodes") || parallel ? null : "its click node's checks can fail, and then it runs nothing (no IncompleteChildNodes)";
        }

        private void TextKeys()
        {
            var own = $"{_folder}/texts/language.json";
            var ownFile = File.Exists(Path.Combine(root, own)) ? own : template;
            // The loading panel shows this key by the level's number; every other key is named by a text.
            Languages3($"{number}关加载描述", ownFile, 1, null);
            foreach (var item in items.Where(i => i.Id / 100 == number))
                Languages3(item.Key, item.Path, item.Line, null);
            foreach (var node in level.Nodes())
            {
                var text = node.Components.FirstOrDefault(c => c.Tag == "Text");
                if (text is null) continue;
                var content = text.Field("Content");
                var trigger = node.Components.FirstOrDefault(c => c.Tag == "MultiLanguageTrigger");
                if (trigger is null)
                {
                    if (content is not null && node.File == template) Fit(node, text, content.Value, null, null, content.Line);
                    continue;
                }
                var key = trigger.Field("strKey") ?? content;
                if (key is null || key.Value.Length == 0) continue;
                Languages3(key.Value, text.File, key.Line, (node, text));
            }
        }

        private void Languages3(string key, string file, int line, (LNode Node, LComponent Text)? shownIn)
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

        private void Fit(LNode node, LComponent text, string content, string? key, string? lang, int line)
        {
            if (content.Length == 0) return;
            var box = node.Size * node.LossyScale;
            if (box.X <= 0 || box.Y <= 0) return;
            var holder = engine.CreateObject("lint");
            holder.Size = box;
            var t = holder.AddComponent<Text>();
            t.Content = content;
            t.FontSize = text.Number("FontSize") ?? t.FontSize;
            t.BestFit = text.Field("BestFit")?.Value == "true";
            t.MinFontSize = text.Number("MinFontSize") ?? t.MinFontSize;
            t.Wrap = text.Field("Wrap")?.Value != "false";
            var size = t.BestFit ? MathF.Min(t.MinFontSize, t.FontSize) : t.FontSize;
            var fits = t.Fits(size, box.X, box.Y);
            engine.Destroy(holder);
            if (fits) return;
            var what = key is null ? $"the text \"{Short(content)}\"" : $"the {lang} text of \"{key}\" (\"{Short(content)}\")";
            var at = t.BestFit ? $"even at its MinFontSize {Format(size)}" : $"at FontSize {Format(size)}";
            Add(text.File, line, $"{what} does not fit {node.PathInLevel}'s {Format(box.X)} × {Format(box.Y)} box {at}");
        }

        private static string Format(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";

    // ---- the text tables ----

    private sealed record Row(string Key, string File, int Line);

    private sealed record Item(string Key, string Path, int Line, int Id, bool Keepsake);

    private static List<Row> ReadRows(string root, string table, string field)
    {
        var rows = new List<Row>();
        foreach (var part in TextTables.Parts(root, table))
        {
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
            if (Load(file) is not YamlMappingNode info || !info.Children.TryGetValue(new YamlScalarNode("ItemId"), out var id)) continue;
            if (!int.TryParse((id as YamlScalarNode)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) continue;
            items.Add(new Item(Path.GetFileNameWithoutExtension(file), $"resources/Items/{Path.GetFileName(file)}", (int)info.Start.Line,
                number, Scalar(info, "Keepsake") == "true"));
        }
        return items;
    }

    // ---- the font ----

    private static void CheckGlyphs(string root, List<ContentException> errors)
    {
        var fontPath = Path.Combine(root, TextMetrics.FontPath);
        if (!File.Exists(fontPath)) return;
        using var typeface = SKTypeface.FromFile(fontPath);
        if (typeface is null) return;
        using var font = new SKFont(typeface);
        var known = new Dictionary<int, bool>();
        bool Has(int c) => known.TryGetValue(c, out var has) ? has : known[c] = font.GetGlyph(c) != 0;
        foreach (var table in TextTables.Tables.Keys)
            foreach (var part in TextTables.Parts(root, table))
            {
                byte[] bytes = File.ReadAllBytes(Path.Combine(root, part));
                foreach (var (value, line) in Strings(bytes))
                {
                    var missing = new List<string>();
                    foreach (var rune in value.EnumerateRunes())
                    {
                        if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) || Has(rune.Value)) continue;
                        var shown = $"'{rune}' (U+{rune.Value:X4})";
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
        var (line, counted) = (1, 0);
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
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

    private static string? Scalar(YamlMappingNode map, string key)
        => map.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value : null;

    /// <summary>One object of a level as its files write it, with the lines it came from.</summary>
    private sealed class LNode(string name, string file, int line, LNode? parent, LNode fileRoot)
    {
        public string Name { get; set; } = name;
        public string File { get; set; } = file;
        public int Line { get; } = line;
        public LNode? Parent { get; } = parent;
        public LNode FileRoot { get; set; } = fileRoot;
        public bool Active { get; set; } = true;
        public int ActiveLine { get; set; } = line;
        public bool ShownMarked { get; set; }
        public Vector2 Size { get; set; }
        public Vector2 Scale { get; set; } = Vector2.One;
        public List<LComponent> Components { get; } = new();
        public List<LNode> Children { get; } = new();
        public Dictionary<string, LNode> Ids { get; } = new(StringComparer.Ordinal); // on a file root

        public Vector2 LossyScale => Parent is null ? Scale : Parent.LossyScale * Scale;

        public IEnumerable<LNode> Ancestors()
        {
            for (var n = Parent; n is not null; n = n.Parent) yield return n;
        }

        public string PathInLevel => Parent is null ? Name : Parent.Parent is null ? Name : $"{Parent.PathInLevel}/{Name}";
    }

    private sealed record Scalar1(string Value, int Line);

    /// <summary>One component as written: its tag, class, fields and file.</summary>
    private sealed record LComponent(string Tag, Type? Type, YamlMappingNode Map, string File, LNode Owner, LNode FileRoot)
    {
        public Scalar1? Field(string name)
            => Map.Children.TryGetValue(new YamlScalarNode(name), out var v) && v is YamlScalarNode s ? new Scalar1(s.Value ?? "", (int)s.Start.Line) : null;

        public float? Number(string name)
            => Field(name) is { } f && float.TryParse(f.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ? x : null;
    }

    /// <summary>A level template read with its included templates, keeping files and lines.</summary>
    private sealed class LevelTree
    {
        private readonly ContentServices _services;
        private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);

        public LevelTree(ContentServices services, string template)
        {
            _services = services;
            Root = Read(template, null, depth: 0);
        }

        public LNode? Root { get; }

        public IEnumerable<LNode> Nodes()
        {
            if (Root is null) yield break;
            var stack = new Stack<LNode>([Root]);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                yield return n;
                for (var i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
            }
        }

        public IEnumerable<LComponent> AllComponents() => Nodes().SelectMany(n => n.Components);

        public IEnumerable<LComponent> Components(params string[] tags) => AllComponents().Where(c => tags.Contains(c.Tag));

        /// <summary>A walkthrough path: names from inside the root, as the walkthrough player finds them.</summary>
        public (LNode? Node, string Problem) Find(string path)
        {
            var current = Root!;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                var next = current.Children.FirstOrDefault(c => c.Name == part);
                if (next is null) return (null, $"nothing called {part} under {current.Name}");
                current = next;
            }
            return (current, "");
        }

        /// <summary>The objects an animation's tracks name by a path from the animated object (Path: A/B in a record).</summary>
        public IEnumerable<LNode> AnimatedPaths(LComponent component)
        {
            var found = new List<LNode>();
            void Walk(YamlNode node)
            {
                switch (node)
                {
                    case YamlMappingNode map:
                        foreach (var (k, v) in map.Children)
                        {
                            if (((YamlScalarNode)k).Value == "Path" && v is YamlScalarNode { Value: { Length: > 0 } path }
                                && Resolve(component, path) is { } target) found.Add(target);
                            else Walk(v);
                        }
                        break;
                    case YamlSequenceNode seq:
                        foreach (var item in seq) Walk(item);
                        break;
                }
            }
            Walk(component.Map);
            return found;
        }

        /// <summary>The objects a component's fields point at (objects or their components), with the field's name.</summary>
        public IEnumerable<(string Field, LNode Target)> References(LComponent component)
        {
            if (component.Type is null) return [];
            var found = new List<(string, LNode)>();
            Collect(component, component.Type, component.Map, found, null);
            return found;
        }

        private void Collect(LComponent component, Type type, YamlMappingNode map, List<(string, LNode)> found, string? outer)
        {
            foreach (var (k, v) in map.Children)
            {
                var key = ((YamlScalarNode)k).Value ?? "";
                var memberType = MemberType(type, key);
                if (memberType is null) continue;
                CollectValue(component, memberType, v, found, outer ?? key);
            }
        }

        private void CollectValue(LComponent component, Type type, YamlNode value, List<(string, LNode)> found, string field)
        {
            if (IsReference(type))
            {
                if (value is YamlScalarNode { Value: { Length: > 0 } text } && Resolve(component, text) is { } target) found.Add((field, target));
                return;
            }
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) ? type.GetGenericArguments()[^1] : null;
            if (element is not null && value is YamlSequenceNode seq)
            {
                foreach (var item in seq) CollectValue(component, element, item, found, field);
                return;
            }
            if (value is YamlMappingNode record && type.IsClass && type != typeof(string)) Collect(component, type, record, found, field);
        }

        private static bool IsReference(Type type)
            => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type));

        private static Type? MemberType(Type type, string name)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            if (type.GetField(name, flags) is { } f) return f.FieldType;
            if (type.GetProperty(name, flags) is { CanWrite: true } p) return p.PropertyType;
            return null;
        }

        // The same rules as loading: "#id", "/path" from the file's root, or a path from the component's object.
        private static LNode? Resolve(LComponent component, string reference)
        {
            if (reference.StartsWith('#')) return component.FileRoot.Ids.GetValueOrDefault(reference[1..]);
            var current = reference.StartsWith('/') ? component.FileRoot : component.Owner;
            var parts = reference.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (reference.StartsWith('/') && parts.Length > 0 && parts[0] == component.FileRoot.Name) parts = parts[1..];
            foreach (var part in parts)
            {
                if (part == ".") continue;
                if (part == "..")
                {
                    if (current == component.FileRoot || current.Parent is null) return null;
                    current = current.Parent;
                    continue;
                }
                var next = current.Children.FirstOrDefault(c => c.Name == part);
                if (next is null) return null;
                current = next;
            }
            return current;
        }

        private LNode? Read(string file, LNode? parent, int depth)
        {
            if (depth > 16 || Load(Path.Combine(_services.ContentRoot, file)) is not YamlMappingNode map) return null;
            if (map.Children.ContainsKey(new YamlScalarNode("roots"))) return null;
            return ReadObject(map, file, parent, null);
        }

        private LNode ReadObject(YamlMappingNode map, string file, LNode? parent, LNode? fileRoot)
        {
            LNode node;
            if (Scalar(map, "template") is { Length: > 0 } included && Read(included.Replace('\\', '/').TrimStart('/'), parent, 1) is { } copy)
                node = copy;
            else
                node = new LNode(Scalar(map, "name") ?? "?", file, (int)map.Start.Line, parent, null!);
            if (fileRoot is null)
            {
                // This file's root: references of this file resolve from it.
                fileRoot = node;
            }
            if (node.FileRoot is null) node.FileRoot = fileRoot;
            if (Scalar(map, "name") is { } name)
            {
                node.Name = name;
            }
            foreach (var (k, v) in map.Children)
            {
                var key = ((YamlScalarNode)k).Value;
                switch (key)
                {
                    case "active":
                        node.Active = (v as YamlScalarNode)?.Value != "false";
                        node.File = file;
                        node.ActiveLine = (int)k.Start.Line;
                        node.ShownMarked = Line(file, (int)k.Start.Line).Contains(ShownMarker, StringComparison.Ordinal);
                        break;
                    case "id":
                        if (v is YamlScalarNode { Value: { } id }) fileRoot.Ids.TryAdd(id, node);
                        break;
                    case "size":
                        node.Size = Vector(v) ?? node.Size;
                        break;
                    case "scale":
                        node.Scale = Vector(v) ?? node.Scale;
                        break;
                    case "components" when v is YamlSequenceNode list:
                        foreach (var c in list)
                        {
                            var tag = c.Tag.IsEmpty ? "" : c.Tag.Value.TrimStart('!');
                            var fields = c as YamlMappingNode ?? new YamlMappingNode();
                            node.Components.Add(new LComponent(tag, _services.Components.Find(tag), fields, file, node, fileRoot));
                        }
                        break;
                    case "children" when v is YamlSequenceNode list:
                        foreach (var child in list.OfType<YamlMappingNode>()) node.Children.Add(ReadObject(child, file, node, fileRoot));
                        break;
                }
            }
            return node;
        }

        private string Line(string file, int line)
        {
            if (!_lines.TryGetValue(file, out var lines))
                _lines[file] = lines = File.ReadAllLines(Path.Combine(_services.ContentRoot, file));
            return line >= 1 && line <= lines.Length ? lines[line - 1] : "";
        }

        private static Vector2? Vector(YamlNode node)
            => node is YamlSequenceNode { Children.Count: 2 } s
               && float.TryParse((s[0] as YamlScalarNode)?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
               && float.TryParse((s[1] as YamlScalarNode)?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                ? new Vector2(x, y) : null;
    }
}
