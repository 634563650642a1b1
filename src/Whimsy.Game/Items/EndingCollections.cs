using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;

namespace Whimsy.Game.Items;

/// <summary>
/// The endings page of the gallery ("结局Root/结局图Mask/Root", "EndingInfoPanel", dots in "结局页小点");
/// the scene manager counts its entries for the ending level.
/// </summary>
[SceneService("the game scene (scenes/game.yaml) holds the endings page; this runs only while that scene is loaded")]
public sealed class EndingCollections : BaseCollections<EndingCollection, EndingCollectionGrid>
{
    /// <summary>The live endings page.</summary>
    public static EndingCollections? Instance => SceneServices.Current?.Optional<EndingCollections>();

    /// <summary>
    /// The live one of <paramref name="engine"/>, for code that knows its engine outside a step. Null
    /// away from the game scene, or in a game scene built without its gallery (tests, tools).
    /// </summary>
    public static EndingCollections? For(GameEngine engine) => SceneServices.Of(engine).Optional<EndingCollections>();

    /// <summary>The info panel ("EndingInfoPanel").</summary>
    public SceneObject? EndingInfoPanel;

    /// <summary>The parsed table, by ending identifier.</summary>
    public Dictionary<string, Dictionary<string, string>> dictEndingDes = new();

    /// <summary>The ending description table.</summary>
    public TextAsset? txtEndingDes;

    [Inject] private ResourceStore? _resources;

    /// <inheritdoc />
    protected override string RootPath => "结局Root/结局图Mask/Root";

    /// <inheritdoc />
    protected override string PanelPath => "EndingInfoPanel";

    /// <inheritdoc />
    protected override string DotsPath => "结局页小点";

    /// <inheritdoc />
    protected override string KeyColumn => "结局ID";

    /// <inheritdoc />
    protected override string UnlockWord => "ending";

    /// <inheritdoc />
    protected override TextAsset? TableAsset => txtEndingDes;

    /// <inheritdoc />
    protected override SceneObject? InfoPanel
    {
        get => EndingInfoPanel;
        set => EndingInfoPanel = value;
    }

    /// <inheritdoc />
    protected override Dictionary<string, Dictionary<string, string>> Descriptions
    {
        get => dictEndingDes;
        set => dictEndingDes = value;
    }

    /// <summary>Opens the info panel for <paramref name="entry"/>: its name and description, then its large picture.</summary>
    public void ShowEndingInfoPanel(EndingCollection entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        FillPanel(EndingInfoPanel, dictEndingDes, entry.strId);
        if (EndingInfoPanel?.Find("View/imgItem")?.GetComponent<Image>() is { } picture) picture.Sprite = entry.spDes;
        EndingInfoPanel?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OpenPanel(EndingCollection entry) => ShowEndingInfoPanel(entry);

    /// <inheritdoc />
    protected override List<string> SavedKeys(GameData data) => data.listEndingString;

    /// <inheritdoc />
    protected override string KeyOf(EndingCollection entry) => entry.strId;

    /// <inheritdoc />
    protected override int? LevelOf(EndingCollection entry) => LevelOfEnding(entry.strId);

    /// <summary>The level of the ending <paramref name="id"/> ("12-2": 12); null when the identifier does not begin with one.</summary>
    public static int? LevelOfEnding(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var dash = id.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && int.TryParse(id.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    /// <inheritdoc />
    protected override EndingCollection MakeEntry(string key)
        => new(key, _resources?.LoadSprite("Endings/小图/" + key), _resources?.LoadSprite("Endings/大图/" + key));

    /// <inheritdoc />
    protected override void ShowUnlocked(SceneObject cell, EndingCollection entry)
    {
        cell.Find("imgUnlock")?.SetActive(false);
        if (cell.Find("imgEnd") is not { } end) return;
        if (end.GetComponent<Image>() is { } image) image.Sprite = entry.spCollection;
        end.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnUnknownKey(string key) => Engine.Log.LogError($"The ending {key} has no cell on the endings page");

    /// <inheritdoc />
    protected override void Awake()
    {
        SceneServices.Of(Engine).Register(this);
        base.Awake();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SceneServices.Of(Engine).Unregister(this);
    }
}
