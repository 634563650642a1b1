using System.Globalization;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Screens;

/// <summary>
/// Pans a level wider than the screen between its views with left and right arrows. The pan
/// distance follows the screen's aspect ratio; a node per view may react when its view is reached.
/// The last level's content (its parent's name begins with "30") starts at the left edge.
/// </summary>
public sealed class MoveController : Component
{
    /// <summary>The current view: 0 left, 1 middle, 2 right.</summary>
    public int nowMoveIndex = 1;

    /// <summary>The content that is panned.</summary>
    public SceneObject? gameRoot;

    /// <summary>Right arrow.</summary>
    public SceneObject? rightBtn;

    /// <summary>Left arrow.</summary>
    public SceneObject? leftBtn;

    /// <summary>The pan distance in local units.</summary>
    public float bjz;

    /// <summary>Short side over long side of the screen, four decimals; 0 on a square screen.</summary>
    public float v;

    /// <summary>A pan is running; arrows are ignored.</summary>
    public bool onMove;

    /// <summary>The start of the line logged when a pan has reached its view (followed by the view's x).</summary>
    public const string PanFinishedLine = "Pan finished at x =";

    /// <summary>How long a pan takes, in seconds.</summary>
    public float speed = 0.4f;

    /// <summary>One node per view index (entries may be empty), checked when that view is reached.</summary>
    public List<NodeController?> nc = new();

    private bool IsLastLevel => gameRoot?.Parent?.Name.StartsWith("30", StringComparison.Ordinal) == true;

    /// <summary>The pan distance for a screen of <paramref name="width"/> × <paramref name="height"/> pixels, and its ratio.</summary>
    public static (float Ratio, float Distance) PanFor(int width, int height)
    {
        var ratio = width > height ? (float)height / width : height > width ? (float)width / height : 0f;
        ratio = float.Parse(ratio.ToString("#0.0000", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        foreach (var (reference, distance) in new[] { (0.5f, 640f), (0.5625f, 600f), (0.625f, 560f), (0.6f, 575f), (0.4615f, 640f) })
            if (Math.Abs(reference - ratio) <= 0.03f) return (ratio, distance);
        return (ratio, 600f);
    }

    /// <summary>An arrow: −1 left, +1 right.</summary>
    public void MoveBtn(int i)
    {
        if (onMove) return;
        var to = nowMoveIndex + i;
        if (to is < 0 or > 2) return;
        nowMoveIndex = to;
        MoveGame();
    }

    /// <summary>Pans to <see cref="nowMoveIndex"/> with the arrow rules and checks that view's node.</summary>
    public void MoveGame()
    {
        switch (nowMoveIndex)
        {
            case 1:
                Pan(IsLastLevel ? -bjz : 0f, speed);
                leftBtn?.SetActive(true);
                rightBtn?.SetActive(false);
                break;
            case 0:
                Pan(IsLastLevel ? 0f : bjz, speed);
                leftBtn?.SetActive(false);
                rightBtn?.SetActive(true);
                break;
        }
        if (nowMoveIndex >= 0 && nowMoveIndex < nc.Count && nc[nowMoveIndex] is { } node) node.CheckCompletion();
    }

    /// <summary>Pans to view <paramref name="i"/> over <paramref name="t"/> seconds with the three-view rules.</summary>
    public void MoveGame(int i, float t)
    {
        switch (i)
        {
            case 2:
                Pan(-bjz, t);
                leftBtn?.SetActive(true);
                rightBtn?.SetActive(false);
                break;
            case 1:
                Pan(0f, t);
                leftBtn?.SetActive(true);
                rightBtn?.SetActive(true);
                break;
            case 0:
                Pan(bjz, t);
                leftBtn?.SetActive(false);
                rightBtn?.SetActive(true);
                break;
        }
        nowMoveIndex = i;
    }

    /// <summary>The left arrow.</summary>
    public void MoveLeft() => MoveBtn(-1);

    /// <summary>The right arrow.</summary>
    public void MoveRight() => MoveBtn(1);

    /// <inheritdoc />
    protected override void Start()
    {
        var (width, height) = (Engine.Camera.ScreenWidth, Engine.Camera.ScreenHeight);
        Engine.Log.Log($"Screen {width} x {height}");
        (v, bjz) = PanFor(width, height);
        if (IsLastLevel)
        {
            var kept = bjz;
            bjz = 0;
            MoveGame();
            bjz = kept;
        }
        else MoveGame();
    }

    private void Pan(float x, float seconds)
    {
        if (gameRoot is null) return;
        onMove = true;
        gameRoot.MoveLocalX(x, seconds).OnComplete(() =>
        {
            onMove = false;
            Engine.Log.Log(FormattableString.Invariant($"{PanFinishedLine} {x:0}"));
        }).OnKill(() => onMove = false);
    }
}
