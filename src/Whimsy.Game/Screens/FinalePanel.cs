using System.Globalization;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;

namespace Whimsy.Game.Screens;

/// <summary>
/// The panel that ends the ending level in place of the win panel: the ending's card, no
/// "next level", and the way on to the credits. The ending level's win is recorded as any level's
/// win is (the level passed, the ending found and saved), but nothing asks for an advertisement.
/// </summary>
[SceneService("the game scene (scenes/game.yaml) holds the finale panel; the ending level runs only while that scene is loaded")]
public sealed class FinalePanel : Component
{
    [Inject] private PlayerManager? _pm;

    [Inject] private CollectionManager? _collections;

    private SceneObject? _level;

    /// <summary>The finale panel of <paramref name="engine"/>'s game screen, if one is loaded.</summary>
    public static FinalePanel? For(Whimsy.Engine.GameEngine engine) => SceneServices.Of(engine).Optional<FinalePanel>();

    /// <summary>
    /// Records the win of the ending level in <paramref name="ending"/>, as a level's win panel does:
    /// the ending noted and added to the gallery (which saves it) and the level passed.
    /// </summary>
    public void RecordWin(string ending)
    {
        ArgumentException.ThrowIfNullOrEmpty(ending);
        var gsm = SceneServices.Of(Engine).Require<GameSceneManager>(this);
        var data = (_pm ?? throw new InvalidOperationException("The finale has no progress service; it was not injected.")).gameData;
        var level = int.Parse((gsm.PreScene ?? throw new InvalidOperationException("No level is on screen.")).Name, CultureInfo.InvariantCulture);
        gsm.NoteEnding(ending);
        (_collections ?? throw new InvalidOperationException("The finale has no collection service; it was not injected.")).AddCollection("ending" + ending);
        if (level - 1 > data.passMaxLevelIndex) gsm.PassLevel(level - 1);
        Engine.Log.Log($"Level {level} won in the ending {ending}: the finale");
    }

    /// <summary>Shows the panel, fading in, with the ending just reached on its card, until the level it ends is closed.</summary>
    public void Show()
    {
        _level = SceneServices.Of(Engine).Require<GameSceneManager>(this).SceneRoot?.Children.FirstOrDefault();
        SceneObject.SetActive(true);
        if (GetComponent<AlphaGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.FadeTo(1f, 0.6f);
        }
    }

    /// <summary>Closes the panel and rolls the credits (the scene manager's way on after the ending level).</summary>
    public void RollCredits()
    {
        SceneObject.SetActive(false);
        SceneServices.Of(Engine).Require<GameSceneManager>(this).NextLevel();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        SceneServices.Of(Engine).Register(this);
        SceneObject.SetActive(false);
    }

    // Whatever closes the level (a level opened from the designer's tools, the level list) closes its finale too.
    /// <inheritdoc />
    protected override void Update()
    {
        if (_level is { IsDestroying: false, IsDestroyed: false }) return;
        _level = null;
        SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SceneServices.Of(Engine).Unregister(this);
    }
}
