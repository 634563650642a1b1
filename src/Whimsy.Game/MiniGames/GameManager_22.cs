using System.Globalization;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;

namespace Whimsy.Game.MiniGames;

/// <summary>
/// The falling-books game: after a countdown of 3, 2, 1, "Start" a piece drops every second in one
/// of five columns — one head in five, ten books in all. Catch every book, dodge every head; once
/// ten are caught a row of heads blocks the way, and pausing and stepping off an edge wins. The
/// teachers call out while time runs and fall silent while it stands still, which is the cue that
/// nobody watches the edges then; on the win the student runs out through the edge before the panel.
/// </summary>
[SceneService("level 22's template (levels/22/level.yaml) holds the GameManager_22; its pieces work only inside that level")]
public sealed class GameManager_22 : Component
{
    /// <summary>The running game, reached by the pieces.</summary>
    public static GameManager_22? Instance => SceneServices.Current?.Optional<GameManager_22>();

    /// <summary>Book pieces.</summary>
    public GoPool? poolBook;

    /// <summary>Head pieces.</summary>
    public GoPool? poolHead;

    /// <summary>The character's column.</summary>
    public int nLocationIndex = 2;

    /// <summary>Books caught.</summary>
    public int nCurrentBookNum;

    /// <summary>Books to catch.</summary>
    public int nMaxBookNum = 10;

    /// <summary>The character body; its parent's children mark the columns.</summary>
    public SceneObject? transCharacter;

    /// <summary>Its children are the drop points, one per column.</summary>
    public SceneObject? transSpawn;

    /// <summary>The basket on the character.</summary>
    public SceneObject? transBasket;

    /// <summary>The row of heads shown once every book is caught.</summary>
    public SceneObject? transManyHeads;

    /// <summary>Shows caught/total.</summary>
    public Text? txtProgress;

    /// <summary>Shows the countdown.</summary>
    public Text? txtCountDown;

    /// <summary>The book piece (its name begins with "Book").</summary>
    public ObjectTemplate? goBook;

    /// <summary>The head piece.</summary>
    public ObjectTemplate? goHead;

    /// <summary>The win panel.</summary>
    public SceneObject? goWin;

    /// <summary>The lose panel.</summary>
    public SceneObject? goLose;

    /// <summary>The game has been started.</summary>
    public bool bGameStart;

    /// <summary>The countdown; −1 once play runs.</summary>
    public int nCountDown = 3;

    /// <summary>Seconds since the last countdown step.</summary>
    public float fTimerCountDown;

    /// <summary>Seconds since the last drop.</summary>
    public float timer;

    /// <summary>Seconds between drops.</summary>
    public float deltaDropTime = 1f;

    /// <summary>Books dropped so far.</summary>
    public int nDropBookNum;

    /// <summary>Number of columns.</summary>
    public int nColumn = 5;

    /// <summary>Where the columns and pieces are drawn from; tests give a seeded one.</summary>
    public Random Dice = new();

    /// <summary>The badge shown while the player has paused the game (optional).</summary>
    public SceneObject? goPaused;

    /// <summary>The line that says how to play, shown until the pieces start falling (optional).</summary>
    public SceneObject? goInstruction;

    /// <summary>The teachers' call, heard while the row of heads stands and time runs (optional).</summary>
    public SceneObject? goWallTalk;

    /// <summary>The student running out through the edge once the game is won (optional).</summary>
    public SceneObject? goRunner;

    /// <summary>Canvas units a second the runner covers.</summary>
    public float fRunSpeed = 420f;

    // −1 or +1 once the student has stepped off the left or right edge; 0 before.
    private int _runStep;

    // The hints and settings panels stop the game while they are open. That stop is not the
    // player's own pause: nothing moves under a panel, and the time scale the player chose comes back.
    private float? _scaleBeforePanel;

    /// <summary>The text shown after the countdown's last number.</summary>
    public const string StartText = "Start";

    /// <inheritdoc />
    protected override void Awake()
    {
        SceneServices.Of(Engine).Register(this);
        transCharacter ??= Required("View/主角/主角本体");
        transSpawn ??= Required("View/Spawn");
        transBasket ??= SceneObject.Find("View/主角/主角本体/篮子位置");
        transManyHeads ??= Required("View/一排老师头");
        txtProgress ??= Required("View/进度").GetComponent<Text>();
        txtCountDown ??= Required("View/倒计时").GetComponent<Text>();
        goPaused ??= SceneObject.Find("View/已暂停");
        goInstruction ??= SceneObject.Find("View/说明");
        goWallTalk ??= SceneObject.Find("View/一排老师头/喊话");
        goRunner ??= SceneObject.Find("View/主角/逃跑");
        poolBook = new GoPool(goBook ?? throw new InvalidOperationException($"{SceneObject.Path}: the falling-books game needs goBook."), transSpawn);
        poolHead = new GoPool(goHead ?? throw new InvalidOperationException($"{SceneObject.Path}: the falling-books game needs goHead."), transSpawn);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SceneServices.Of(Engine).Unregister(this);
    }

    /// <summary>Starts the countdown.</summary>
    public void GameStart()
    {
        bGameStart = true;
        if (txtCountDown is not null) txtCountDown.Content = nCountDown.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Run(Engine.Clock.UnscaledDeltaTime);
        if (HoldForPanel()) return;
        if (Engine.Keyboard.WasPressed(Key.Left)) MoveLeft();
        if (Engine.Keyboard.WasPressed(Key.Right)) MoveRight();
        if (Engine.Keyboard.WasPressed(Key.P) && bGameStart) Pause();
        goPaused?.SetActive(bGameStart && Engine.Clock.TimeScale == 0f);
        goWallTalk?.SetActive(transManyHeads is { ActiveSelf: true } && Engine.Clock.TimeScale != 0f);
        if (!bGameStart) return;
        var dt = Engine.Clock.DeltaTime;
        if (nCountDown != -1)
        {
            fTimerCountDown += dt;
            if (fTimerCountDown < 1f) return;
            nCountDown--;
            fTimerCountDown = 0f;
            if (nCountDown == -1)
            {
                txtCountDown?.SceneObject.SetActive(false);
                goInstruction?.SetActive(false);
            }
            else if (txtCountDown is not null) txtCountDown.Content = nCountDown == 0 ? StartText : nCountDown.ToString(CultureInfo.InvariantCulture);
            return;
        }
        timer += dt;
        if (timer < deltaDropTime) return;
        timer = 0f;
        var point = transSpawn!.GetChild(Dice.Next(nColumn));
        if (Dice.Next(nColumn) == 0) poolHead!.GetGo(point, true);
        else if (nDropBookNum != nMaxBookNum)
        {
            nDropBookNum++;
            poolBook!.GetGo(point, true);
        }
    }

    /// <summary>Moves the character one column left (or off the left edge to win, when paused behind the row of heads).</summary>
    public void MoveLeft() => Move(-1);

    /// <summary>Moves the character one column right (or off the right edge to win, when paused behind the row of heads).</summary>
    public void MoveRight() => Move(+1);

    /// <summary>Toggles the game's time scale between 0 and 1.</summary>
    public void Pause() => Engine.Clock.TimeScale = Engine.Clock.TimeScale == 0f ? 1f : 0f;

    /// <summary>A book was caught.</summary>
    public void GetBook()
    {
        nCurrentBookNum++;
        if (txtProgress is not null) txtProgress.Content = $"{nCurrentBookNum}/{nMaxBookNum}";
        if (nCurrentBookNum != nMaxBookNum) return;
        transSpawn?.SetActive(false);
        transManyHeads?.SetActive(true);
    }

    /// <summary>Shows the lose panel, with the explosion when <paramref name="bBoom"/>; play goes on beneath it.</summary>
    public void GameLose(bool bBoom)
    {
        if (bBoom) transCharacter?.Find("爆炸")?.SetActive(true);
        goLose?.SetActive(true);
    }

    /// <summary>Shows the win panel.</summary>
    public void GameWin() => goWin?.SetActive(true);

    /// <summary>Returns a piece to its pool.</summary>
    public void Destroy(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        (go.Name.StartsWith("Book", StringComparison.Ordinal) ? poolBook : poolHead)!.RestoreGo(go);
    }

    private void Move(int step)
    {
        nLocationIndex += step;
        var offEdge = step < 0 ? nLocationIndex == -1 : nLocationIndex == nColumn;
        if (Engine.Clock.TimeScale == 0f && transManyHeads is { ActiveSelf: true } && offEdge)
        {
            Engine.Clock.TimeScale = 1f;
            if (goRunner is not null && transCharacter is not null)
            {
                goRunner.WorldPosition = transCharacter.WorldPosition;
                goRunner.SetActive(true);
                _runStep = step;
            }
            transCharacter?.SetActive(false);
            goWin?.SetActive(true);
            return;
        }
        nLocationIndex = Math.Clamp(nLocationIndex, 0, nColumn - 1);
        var character = transCharacter!;
        character.WorldPosition = character.Parent!.GetChild(nLocationIndex).WorldPosition;
    }

    // The runner keeps going the way the student stepped, out of the room.
    private void Run(float dt)
    {
        if (_runStep == 0 || goRunner is not { ActiveSelf: true } runner) return;
        var at = runner.LocalPosition;
        runner.LocalPosition = at with { X = at.X + _runStep * fRunSpeed * dt };
    }

    // True while a panel of the game (hints, settings) covers the level: time stands still then.
    private bool HoldForPanel()
    {
        // Optional: the mini-game played on its own, away from the game scene, has no panels that could cover it.
        var open = SceneServices.Of(Engine).Optional<GameSceneManager>()?.UIRoot?.Find("GameUIPanel") is { } ui
            && (ui.Find("TipsPanel")?.ActiveSelf == true || ui.Find("SettingsPanel")?.ActiveSelf == true);
        if (open && _scaleBeforePanel is null)
        {
            _scaleBeforePanel = Engine.Clock.TimeScale;
            Engine.Clock.TimeScale = 0f;
        }
        else if (!open && _scaleBeforePanel is { } before)
        {
            Engine.Clock.TimeScale = before;
            _scaleBeforePanel = null;
        }
        return open;
    }

    private SceneObject Required(string path)
        => SceneObject.Find(path) ?? throw new InvalidOperationException($"{SceneObject.Path}: the falling-books game needs \"{path}\".");
}
