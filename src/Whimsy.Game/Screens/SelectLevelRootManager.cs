using System.Globalization;
using Whimsy.Engine.Content;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Screens;

/// <summary>
/// The level-selection pages: level buttons (nodes named by their level number) drawn grey while
/// locked, with a pass mark once won and a check per ending star reached, kept in step with the
/// progress through the bus events "UpdateView", "Pass", "UnlockLevel" and "ending".
/// </summary>
public sealed class SelectLevelRootManager : PagedRoot
{
    /// <summary>Width of a level page in local units.</summary>
    public const float LevelPageWidth = 650f;

    /// <summary>The number of pages (children of <see cref="PagedRoot.root"/>).</summary>
    public int nMaxPageNum;

    /// <summary>The text "current/total".</summary>
    public Text? txtPage;

    /// <summary>The greyscale look of locked levels.</summary>
    public Material? matGray;

    /// <summary>The ending table: each level button gets one star per ending row of its level, in table order.</summary>
    public TextAsset? txtEndingDes;

    /// <summary>The star made under a level button's "Star" row for each of its endings, named Star + the ending's number.</summary>
    public ObjectTemplate? starTemplate;

    /// <summary>Distance between the centres of two stars of a level button.</summary>
    public const float StarSpacing = 52f;

    [Inject] private PlayerManager? _pm;

    /// <inheritdoc />
    protected override float PageWidth => LevelPageWidth;

    /// <inheritdoc />
    protected override int LastPage => nMaxPageNum - 1;

    private GameData Data => (_pm ?? throw new InvalidOperationException("The level selection has no progress service.")).gameData;

    /// <summary>Turns one page forward or back.</summary>
    public void NextOrPrePage(bool bNext)
    {
        CurrentPageIndex = Math.Clamp(CurrentPageIndex + (bNext ? 1 : -1), 0, Math.Max(0, nMaxPageNum - 1));
        MoveX();
    }

    /// <summary>The forward arrow (a control's callback takes no flag).</summary>
    public void NextPage() => NextOrPrePage(true);

    /// <summary>The back arrow.</summary>
    public void PreviousPage() => NextOrPrePage(false);

    /// <inheritdoc />
    public override void MoveX()
    {
        base.MoveX();
        if (txtPage is not null) txtPage.Content = $"{CurrentPageIndex + 1}/{nMaxPageNum}";
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        root = SceneObject.Find("Mask/root");
        matGray = Material.FromShader(Material.GrayShader);
        if (root is not null && txtEndingDes is not null && starTemplate is not null) BuildStars(txtEndingDes, starTemplate);
        AddDisposable(Engine.Bus.Subscribe<string>(OnMessage));
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var parent = SceneObject.Parent;
        pointRoot = parent?.Find("选关页小点");
        pointRootWhite = pointRoot?.Find("白点");
        txtPage = parent?.Find("翻页/当前页数")?.GetComponent<Text>();
        nMaxPageNum = root?.Children.Count ?? 0;
        MarkLevelsBeingMade();
        MoveX();
    }

    /// <summary>The note under the button of a level still being made.</summary>
    public const string BeingMadeKey = "敬请期待";

    // A level still being made says so on its button, where a made level shows its ending stars.
    private void MarkLevelsBeingMade()
    {
        // Optional: the page shown on its own, away from the game scene, has no level list to mark.
        if (root is null || SceneServices.Of(Engine).Optional<GameSceneManager>()?.listSceneInfo is not { } levels) return;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Template?.Source.EndsWith("coming_soon.yaml", StringComparison.Ordinal) != true) continue;
            if (Named((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault() is not { } button || button.Find("Soon") is not null) continue;
            var note = Engine.CreateObject("Soon", button);
            note.LocalPosition = new System.Numerics.Vector2(0, -70);
            note.Size = new System.Numerics.Vector2(220, 40);
            var text = note.AddComponent<Text>();
            text.Content = BeingMadeKey;
            text.FontSize = 26;
            text.Color = new Whimsy.Engine.Drawing.Color(0x8A, 0x7F, 0x73);
            text.BestFit = true;
            text.MinFontSize = 12;
            text.RaycastTarget = false;
            note.AddComponent<Whimsy.Game.Items.MultiLanguageTrigger>();
        }
    }

    private void OnMessage(string message)
    {
        if (root is null) return;
        if (message.StartsWith("UpdateView", StringComparison.Ordinal)) UpdateView();
        else if (BusText.TryRest(message, "Pass", out var passed))
        {
            foreach (var button in Named(passed)) button.Find("imgPass")?.SetActive(true);
        }
        else if (BusText.TryRest(message, "UnlockLevel", out var unlocked))
        {
            foreach (var button in Named(unlocked))
                if (button.GetComponent<Image>() is { } image) image.Material = null;
        }
        else if (BusText.TryRest(message, "ending", out var ending)) ShowEndingCheck(ending);
    }

    private void UpdateView()
    {
        foreach (var button in root!.GetDescendants(includeInactive: true).Where(o => o.GetComponent<NodeController>() is not null))
        {
            if (!int.TryParse(button.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) continue;
            if (button.GetComponent<Image>() is { } image) image.Material = Data.unlockMaxLevelIndex < n - 1 ? matGray : null;
            if (Data.passMaxLevelIndex < n - 1) button.Find("imgPass")?.SetActive(false);
        }
        foreach (var star in new[] { root }.Concat(root.GetDescendants(includeInactive: true)).Where(o => o.Name.StartsWith("Star", StringComparison.Ordinal)))
            star.Find("imgStarCheck")?.SetActive(false);
        foreach (var key in Data.listEndingString) ShowEndingCheck(key);
    }

    private void ShowEndingCheck(string key)
    {
        var dash = key.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) return;
        var button = Named(key[..dash]).FirstOrDefault();
        button?.Find("Star/Star" + key[(dash + 1)..])?.Find("imgStarCheck")?.SetActive(true);
    }

    private void BuildStars(TextAsset table, ObjectTemplate star)
    {
        // Runs in the frame that wakes the game scene: plain loops and one walk, nothing for the JIT to
        // make first. Each level's endings, in table order ("level-number" ids; an id without a number has no star).
        var levels = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var id in BaseCollections.ParseTable(table.Text, "结局ID", table.Path).Keys)
        {
            var dash = id.IndexOf('-', StringComparison.Ordinal);
            if (dash < 0) continue;
            var level = id[..dash];
            if (!levels.TryGetValue(level, out var numbers)) levels[level] = numbers = new List<string>();
            numbers.Add(id[(dash + 1)..]);
        }
        // Each level's button, found in one walk over the pages (the first object of each name, as Named finds it).
        var buttons = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        AddByName(root!, buttons);
        foreach (var (level, numbers) in levels)
        {
            if (buttons.GetValueOrDefault(level)?.Find("Star") is not { } row) continue;
            for (var i = 0; i < numbers.Count; i++)
            {
                var made = Engine.Instantiate(star, row);
                made.Name = "Star" + numbers[i];
                made.LocalPosition = new System.Numerics.Vector2((i - (numbers.Count - 1) / 2f) * StarSpacing, 0);
            }
        }
    }

    // Depth first, as GetDescendants walks: the first object of each name is kept.
    private static void AddByName(SceneObject parent, Dictionary<string, SceneObject> into)
    {
        for (var i = 0; i < parent.Children.Count; i++)
        {
            var child = parent.GetChild(i);
            into.TryAdd(child.Name, child);
            AddByName(child, into);
        }
    }

    private IEnumerable<SceneObject> Named(string name)
        => root!.GetDescendants(includeInactive: true).Where(o => o.Name == name);
}
