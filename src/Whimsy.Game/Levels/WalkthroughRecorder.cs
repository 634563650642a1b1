using System.Globalization;
using System.Numerics;
using System.Text;
using Whimsy.Engine;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Inventory;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Levels;

/// <summary>
/// Records what the designer does on the level on screen (clicks, presses with their hold, drags
/// and the pauses between them) from a fresh start of the level, until an ending is reached, and
/// writes it as the walkthrough of that ending: <c>levels/NN/walkthroughs/N-E.yaml</c>.
/// </summary>
public sealed class WalkthroughRecorder : IDisposable
{
    /// <summary>A press held at least this long is recorded as a press, shorter as a click.</summary>
    public const float PressSeconds = 0.4f;

    /// <summary>Pauses shorter than this are left to the replay's own two frames.</summary>
    public const float ShortestWait = 0.3f;

    /// <summary>Game seconds the recorder waits after the ending before it writes, so the win or lose panel is up.</summary>
    public const float SettleSeconds = 1f;

    private readonly GameEngine _engine;
    private readonly string _contentRoot;
    private readonly List<Step> _steps = new();
    private readonly int _level;
    private SceneObject? _root;
    private SceneObject? _previousRoot;
    private (Vector2 At, double Time, SceneObject? Target)? _down;
    private double _lastRelease;
    private readonly IDisposable _endings;
    private string? _ending;
    private double _endingTime;

    private sealed record Step(string Kind, string Path, string? Onto, float Hold)
    {
        public float Wait { get; set; }
    }

    private WalkthroughRecorder(GameEngine engine, string contentRoot, int level)
    {
        _engine = engine;
        _contentRoot = contentRoot;
        _level = level;
        engine.Pointer.Pressed += OnPress;
        engine.Pointer.Released += OnRelease;
        // Reaching an ending adds it to the gallery: "ending" and its id on the bus.
        _endings = engine.Bus.Subscribe<string>(message =>
        {
            if (_root is null || _ending is not null || !message.StartsWith("ending", StringComparison.Ordinal)) return;
            _ending = message["ending".Length..];
            _endingTime = _engine.Clock.Current.UnscaledTime; // the win panel may stop the game's time
            // The last step waits as long as the ending took to come, and a little for its panel.
            if (_steps.Count > 0) _steps[^1].Wait = Math.Max(_steps[^1].Wait, Round((float)(_engine.Clock.Time - _lastRelease)) + SettleSeconds);
        });
    }

    /// <summary>What the recorder is doing, for the designer's status line.</summary>
    public string Status => _root is null ? $"recording level {_level}: waiting for the level to open"
        : _ending is null ? $"recording level {_level}: {_steps.Count} step(s)" : $"reached {_ending}; writing";

    /// <summary>The file written, once the ending is reached and the file is saved.</summary>
    public string? Written { get; private set; }

    /// <summary>
    /// Starts recording the level on screen: the level's saved state is cleared and the level opens
    /// again, so the recording starts as a fresh player would. Null when no level is on screen.
    /// </summary>
    public static WalkthroughRecorder? Start(GameEngine engine, GameServices services, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        // Optional: recording asked for away from the game scene starts nothing.
        if (SceneServices.Of(engine).Optional<GameSceneManager>() is not { PreScene: { } scene } gsm || !int.TryParse(scene.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            return null;
        var recorder = new WalkthroughRecorder(engine, contentRoot, level)
        {
            _previousRoot = gsm.SceneRoot?.Children.FirstOrDefault(),
        };
        services.Get<SaveHandler>().DeleteAllTempDataTable();
        gsm.ShowScene(level - 1);
        return recorder;
    }

    /// <summary>Call once a frame: notices the level opening and the ending, and writes the file.</summary>
    public void Tick()
    {
        if (Written is not null) return;
        // Optional: the player may leave the game scene while the recording waits.
        var gsm = SceneServices.Of(_engine).Optional<GameSceneManager>();
        if (_root is null)
        {
            if (gsm?.SceneRoot?.Children.FirstOrDefault() is { } root && root != _previousRoot && !root.IsDestroyed)
            {
                _root = root;
                _lastRelease = _engine.Clock.Time;
            }
            return;
        }
        if (_ending is not null && _engine.Clock.Current.UnscaledTime - _endingTime >= SettleSeconds)
        {
            var win = gsm?.UIRoot is { } ui && ui.Children.Count > 1 && ui.GetChild(1).ActiveSelf;
            Written = Write(win);
            Dispose();
        }
    }

    /// <summary>The walkthrough as its file says it.</summary>
    public string ToYaml(bool win)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# Recorded in the window with F3: {(win ? "win" : "loss")}, ending {_ending}.\n");
        text.Append("--- !Walkthrough\n");
        text.Append(CultureInfo.InvariantCulture, $"level: {_level}\nending: {_ending}\nwin: {(win ? "true" : "false")}\nsteps:\n");
        foreach (var step in _steps)
        {
            text.Append(CultureInfo.InvariantCulture, $"  - {step.Kind}: {step.Path}\n");
            if (step.Onto is not null) text.Append(CultureInfo.InvariantCulture, $"    onto: {step.Onto}\n");
            if (step.Kind == "press") text.Append(CultureInfo.InvariantCulture, $"    hold: {Format(step.Hold)}\n");
            if (step.Wait > 0) text.Append(CultureInfo.InvariantCulture, $"    wait: {Format(step.Wait)}\n");
        }
        return text.ToString();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _engine.Pointer.Pressed -= OnPress;
        _engine.Pointer.Released -= OnRelease;
        _endings.Dispose();
    }

    private string Write(bool win)
    {
        var folder = Path.Combine(_contentRoot, "levels", _level.ToString("00", CultureInfo.InvariantCulture), "walkthroughs");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, $"{_ending}.yaml");
        File.WriteAllText(file, ToYaml(win));
        _engine.Log.Log($"Walkthrough recorded: {file}");
        return file;
    }

    private void OnPress(Vector2 at)
    {
        if (_root is null || _ending is not null) return;
        _down = (at, _engine.Clock.Time, Interactive(_engine.HitTest(at)));
    }

    private void OnRelease(Vector2 at)
    {
        if (_down is not { } down || _root is null || _ending is not null) return;
        _down = null;
        if (down.Target is null || PathOf(down.Target) is not { } path) return;
        var gap = (float)(down.Time - _lastRelease);
        if (_steps.Count > 0 && gap >= ShortestWait) _steps[^1].Wait = Round(gap);
        var held = (float)(_engine.Clock.Time - down.Time);
        if (Vector2.Distance(at, down.At) > _engine.Pointer.DragThreshold)
        {
            if (DropTarget(at, down.Target) is { } onto && PathOf(onto) is { } ontoPath) _steps.Add(new Step("drag", path, ontoPath, 0));
        }
        else if (held >= PressSeconds) _steps.Add(new Step("press", path, null, Round(held)));
        else _steps.Add(new Step("click", path, null, 0));
        _lastRelease = _engine.Clock.Time;
    }

    // The object a step names: the nearest one up from the hit that reacts to the pointer.
    private SceneObject? Interactive(SceneObject? hit)
    {
        for (var o = hit; o is not null && o != _root && o.Parent is not null; o = o.Parent)
            if (o.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler or IBeginDragHandler or IDragHandler))
                return o;
        return hit;
    }

    // What a drop at the point lands on: the last drawn object there that takes an item, else what the pointer hits.
    private SceneObject? DropTarget(Vector2 at, SceneObject dragged)
    {
        SceneObject? found = null;
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy || o == dragged) return;
            if (o.Components.Any(c => c is UseItemCheck) && o.Rect.Contains(at)) found = o;
            foreach (var child in o.Children) Walk(child);
        }
        if (_root is not null) Walk(_root);
        return found ?? Interactive(_engine.HitTest(at));
    }

    // A path from inside the level; an object of the game's own screens (a talk panel) by its full path after '/'.
    private string? PathOf(SceneObject target)
    {
        var names = new List<string>();
        for (var o = target; o is not null; o = o.Parent)
        {
            if (o == _root) return names.Count == 0 ? null : string.Join('/', Enumerable.Reverse(names));
            names.Add(o.Name);
        }
        return "/" + target.Path;
    }

    private static float Round(float seconds) => MathF.Round(seconds * 10f) / 10f;

    private static string Format(float f) => f.ToString("0.#", CultureInfo.InvariantCulture);
}
