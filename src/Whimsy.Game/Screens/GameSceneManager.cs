using System.Collections;
using R3;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Actions;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Items;

namespace Whimsy.Game.Screens;

/// <summary>
/// Decides which level is on screen: shows a level behind the loading panel, clears it, returns
/// to level selection, records wins and unlocks, and runs the black-screen transition. The game
/// scene's single instance; components ask for it as <c>_gsm</c>.
/// </summary>
[SceneService("the game scene (scenes/game.yaml) holds the GameSceneManager; this runs only while that scene is loaded")]
public sealed class GameSceneManager : Component
{
    /// <summary>Seconds the loading panel stays.</summary>
    public const float LoadingSeconds = 3f;

    /// <summary>The live manager.</summary>
    public static GameSceneManager? Instance => SceneServices.Current?.Optional<GameSceneManager>();

    /// <summary>Parent of the level on screen.</summary>
    public SceneObject? SceneRoot;

    /// <summary>Parent of the current level's feature objects.</summary>
    public SceneObject? FeatureRoot;

    /// <summary>Parent of the panels: 0 level selection, 1 win, 2 lose, and "GameUIPanel".</summary>
    public SceneObject? UIRoot;

    /// <summary>Held; not read here.</summary>
    public SceneObject? GameOverRoot;

    /// <summary>Controls of the level-selection screen.</summary>
    public SceneObject? CtrlRoot;

    /// <summary>Says why a level cannot be opened (child "txtLock").</summary>
    public SceneObject? LockInfoPanel;

    /// <summary>Shown while a level is prepared (children "txtLevelIndex", "txtDes").</summary>
    public SceneObject? LoadingPanel;

    /// <summary>The finale shown after the ending level is won and the player moves on (optional).</summary>
    public SceneObject? CreditsPanel;

    /// <summary>Held; not read here.</summary>
    public SceneObject? SelectLevelRoot;

    /// <summary>The full-screen overlay used for the black screen (the image of this object).</summary>
    public Image? img;

    /// <summary>All levels in play order; entry i is named i + 1; the last is the ending level.</summary>
    public List<SceneInfo> listSceneInfo = new();

    /// <summary>The level shown last.</summary>
    public SceneInfo? PreScene;

    [Inject] private PlayerManager? _pm;

    private GameData Data => (_pm ?? throw new InvalidOperationException("The scene manager has no progress service; it was not injected.")).gameData;

    /// <summary>Shows the level at <paramref name="nSceneIndex"/> if it is open, else says why not.</summary>
    public void ShowScene(int nSceneIndex)
    {
        if (Data.unlockMaxLevelIndex < nSceneIndex)
        {
            var key = nSceneIndex == listSceneInfo.Count - 1 ? "结局锁关提示" : nSceneIndex < listSceneInfo.Count ? "锁关提示" : "通关提示";
            SetText(LockInfoPanel, "txtLock", Localised(key));
            LockInfoPanel?.SetActive(true);
            return;
        }
        if (nSceneIndex < 0 || nSceneIndex >= listSceneInfo.Count)
            throw new ArgumentOutOfRangeException(nameof(nSceneIndex), nSceneIndex, $"Level index {nSceneIndex} (level {nSceneIndex + 1}) is open but the level list holds only levels 1 to {listSceneInfo.Count}; a level must be in the list to be played.");
        Load(listSceneInfo[nSceneIndex]);
    }

    /// <summary>The loading sequence of one level: three seconds behind the loading panel, then the level.</summary>
    public IEnumerator ShowScene(SceneInfo scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SetText(LoadingPanel, "txtLevelIndex", scene.Name);
        // A level still being made has no loading line of its own.
        var loadingLine = scene.Name + "关加载描述";
        SetText(LoadingPanel, "txtDes", Localised(MultiLanguageDataMgr.For(Engine)?.Has(loadingLine) == false ? ComingSoonLoadingKey : loadingLine));
        LoadingPanel?.SetActive(true);
        // While the panel shows, the level's pictures are rasterised on a worker for the size they will be drawn at.
        if (scene.Template is { } art && SceneRoot is not null)
            _ = Engine.Sprites.PrepareTemplate(art.Source, Engine.Camera.Scale * MathF.Abs(SceneRoot.LossyScale.X));
        yield return Wait.Seconds(LoadingSeconds);
        LoadingPanel?.SetActive(false);
        ClearRoots();
        _pm?.EnterScene(scene);
        if (UIRoot?.Find("GameUIPanel") is { } gameUi)
        {
            if (gameUi.Children.Count > 2) gameUi.GetChild(2).SetActive(false);
            if (gameUi.Children.Count > 3) gameUi.GetChild(3).SetActive(false);
        }
        PreScene = scene;
        // The engine injects every new instance, so the level's components get their services.
        if (scene.Template is { } template && SceneRoot is not null) Engine.Instantiate(template, SceneRoot);
        HideAllPanels();
        UIRoot?.Find("GameUIPanel")?.SetActive(true);
        CtrlRoot?.SetActive(false);
        // The level's components start and restore their saved state in its first frames; then it is what the player sees.
        yield return Wait.Frames(2);
        Engine.Log.Log($"Level {scene.Name} on screen");
    }

    /// <summary>
    /// Destroys the level's objects (the roots stay) at once: everything the level started — its
    /// queued commands, actions, waits and tweens — ends before this returns, so a level that has
    /// left the screen never acts again, not even in the rest of this frame.
    /// </summary>
    public void ClearRoots()
    {
        foreach (var root in new[] { SceneRoot, FeatureRoot })
            if (root is not null)
                foreach (var child in root.Children.ToArray()) child.DestroyImmediate();
    }

    /// <summary>Back to level selection; a level still behind its loading panel is not shown after all.</summary>
    public void SelectLevel()
    {
        Engine.Clock.TimeScale = 1f;
        foreach (var loading in _loading) loading.Stop();
        _loading.Clear();
        LoadingPanel?.SetActive(false);
        ClearRoots();
        HideAllPanels();
        if (UIRoot is { Children.Count: > 0 }) UIRoot.GetChild(0).SetActive(true);
        CtrlRoot?.SetActive(true);
    }

    /// <summary>Ends the level as won or lost; records a first win and opens the next level (never the ending level this way).</summary>
    public void LevelWin(bool winCheck)
    {
        HideAllPanels();
        var n = int.Parse((PreScene ?? throw new InvalidOperationException("No level is on screen.")).Name, System.Globalization.CultureInfo.InvariantCulture);
        ShowPanel(winCheck ? 1 : 2);
        Engine.Log.Log($"Level {n} {(winCheck ? "won" : "lost")} in the ending {LastEnding}");
        if (winCheck)
        {
            if (n - 1 > Data.passMaxLevelIndex) PassLevel(n - 1);
            if (n > Data.unlockMaxLevelIndex && n < listSceneInfo.Count - 1) UnlockLevel(n);
        }
        // The ending level opens once every other ending has been reached (after the calling action added its own).
        if (EndingCollections.For(Engine) is { } endings && Data.listEndingString.Count == endings.listCollection.Count - 1)
            UnlockLevel(listSceneInfo.Count - 1);
    }

    /// <summary>Records <paramref name="nIndex"/> as the highest won level, saves, announces "Pass" + level number.</summary>
    public void PassLevel(int nIndex)
    {
        Data.passMaxLevelIndex = nIndex;
        Data.SaveData();
        Engine.Bus.Publish("Pass" + (nIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Records <paramref name="nIndex"/> as the highest open level, saves, announces "UnlockLevel" + level number.</summary>
    public void UnlockLevel(int nIndex)
    {
        Data.unlockMaxLevelIndex = nIndex;
        Data.SaveData();
        Engine.Bus.Publish("UnlockLevel" + (nIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the level on screen again from its start.</summary>
    public void RestartLevel()
    {
        Engine.Clock.TimeScale = 1f;
        if (PreScene is not null) Load(PreScene);
    }

    // The loading sequences under way; the player may leave for the level list before they end.
    private readonly List<Routine> _loading = new();

    private void Load(SceneInfo scene)
    {
        var routine = StartRoutine(ShowScene(scene), "ShowScene " + scene.Name);
        _loading.RemoveAll(static r => !r.IsRunning);
        if (routine.IsRunning) _loading.Add(routine);
    }

    /// <summary>Shows the level after the one on screen (after the last: the all-cleared text).</summary>
    public void NextLevel()
    {
        var at = PreScene is null ? -1 : listSceneInfo.IndexOf(PreScene);
        if (listSceneInfo.Count == 0 && at < 0) return;
        // After the ending level the game is over: the finale, and from it the way home.
        if (at == listSceneInfo.Count - 1 && CreditsPanel is not null)
        {
            HideAllPanels();
            ClearRoots();
            CreditsPanel.SetActive(true);
            return;
        }
        ShowScene(at + 1);
    }

    /// <summary>Every recorder under the three roots re-applies its remembered state.</summary>
    public void ReSetActivation()
    {
        var seen = new HashSet<SceneObject>();
        foreach (var root in new[] { SceneRoot, FeatureRoot, UIRoot })
        {
            if (root is null) continue;
            foreach (var obj in root.GetDescendants(includeInactive: true))
                if (seen.Add(obj) && obj.GetComponent<ActivationRecorder>() is { } recorder) recorder.CheckActivation();
        }
    }

    /// <summary>
    /// Fades to black, runs <paramref name="ActionWhenBlack"/>, fades back while waiting
    /// <paramref name="FadeTime"/>, then runs <paramref name="ActionWhenFinish"/>; clicks are swallowed throughout.
    /// </summary>
    public Observable<Unit> ShowBlackScreen(Observable<Unit> ActionWhenBlack, Observable<Unit> ActionWhenFinish, float FadeTime)
    {
        var overlay = img ?? throw new InvalidOperationException($"{SceneObject.Path}: the scene manager needs an image for the black screen.");
        return Observable.Create<Unit>(observer =>
        {
            var running = new CompositeDisposable();
            var ending = false;
            overlay.RaycastTarget = true;
            var fade = overlay.FadeTo(1f, FadeTime).SetEase(Ease.OutQuad);
            fade.OnComplete(() => running.Add(ActionWhenBlack.Subscribe(
                _ => running.Add(StartRoutine(Wait.After(FadeTime, () => running.Add(ActionWhenFinish.Subscribe(
                    _ =>
                    {
                        ending = true;
                        observer.OnNext(Unit.Default);
                    },
                    result =>
                    {
                        overlay.RaycastTarget = false;
                        observer.OnCompleted(result);
                    }))))),
                _ => fade = overlay.FadeTo(0f, FadeTime).SetEase(Ease.InQuad))));
            // Whoever asked for the black screen may stop waiting for it (the level it belongs to is
            // left): its fades and phases end with it, and the screen does not stay black or swallow clicks.
            running.Add(Disposable.Create(() =>
            {
                overlay.RaycastTarget = false;
                if (ending) return;
                fade.Kill();
                overlay.Alpha = 0f;
            }));
            return running;
        });
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        img = GetComponent<Image>();
        ReSetActivation();
        SceneServices.Of(Engine).Register(this);
    }

    /// <inheritdoc />
    protected override void Start() => _pm?.gameData.UpdateView();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SceneServices.Of(Engine).Unregister(this);
    }

    private void ShowPanel(int index)
    {
        if (UIRoot is null || UIRoot.Children.Count <= index) return;
        var panel = UIRoot.GetChild(index);
        panel.SetActive(true);
        if (panel.GetComponent<AlphaGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.FadeTo(1f, 0.5f).SetOwner(DestroyToken);
        }
    }

    private void HideAllPanels()
    {
        if (UIRoot is null) return;
        foreach (var child in UIRoot.Children) child.SetActive(false);
    }

    /// <summary>The ending the last level ended in (its key, "3-2"), for the win and lose panels' card.</summary>
    public string? LastEnding { get; private set; }

    /// <summary>Whether <see cref="LastEnding"/> was found for the first time.</summary>
    public bool LastEndingIsNew { get; private set; }

    /// <summary>Remembers the ending a level is about to end in, and whether the player has found it before.</summary>
    public void NoteEnding(string ending)
    {
        ArgumentNullException.ThrowIfNull(ending);
        LastEnding = ending;
        LastEndingIsNew = _pm is { } pm && !pm.gameData.listEndingString.Contains(ending);
    }

    /// <summary>The loading line of a level that has none of its own (one still being made).</summary>
    public const string ComingSoonLoadingKey = "关卡制作中加载描述";

    private string Localised(string key) => MultiLanguageDataMgr.For(Engine)?.GetString(key) ?? key;

    private static void SetText(SceneObject? panel, string child, string text)
    {
        if (panel?.Find(child)?.GetComponent<Text>() is { } label) label.Content = text;
    }
}
