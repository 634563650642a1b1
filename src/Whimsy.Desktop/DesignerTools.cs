using System.Globalization;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Input;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Inventory;
using Whimsy.Game.Levels;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop;

/// <summary>
/// The level designer's keys in the window (with <c>--dev</c> or <c>Dev:Enabled</c>): F1 outlines
/// every object a click, press or drop would reach now, coloured by kind, with the path of the one
/// under the pointer; F2 shows the state panel (saved values, the bag, the command queues, the last
/// bus messages); F3 records a walkthrough of the level on screen.
/// </summary>
public sealed class DesignerTools
{
    /// <summary>Outline colours by kind.</summary>
    public static readonly Color ClickColor = Color.FromHex("#FF8C00"), PressColor = Color.FromHex("#E040FB"),
        DropColor = Color.FromHex("#2EE65C"), PanColor = Color.FromHex("#29B6F6");

    /// <summary>Outline thickness in canvas units.</summary>
    public const float Outline = 4f;

    private readonly GameEngine _engine;
    private readonly GameServices _services;
    private readonly string _contentRoot;
    private readonly Queue<string> _messages = new();
    /// <summary>
    /// Completions heard per command title since attaching. The panel subtracts them from the
    /// command stack, so a title stacked three times and completed twice shows as running once. The
    /// tools must be attached before commands complete, or those ends go uncounted.
    /// </summary>
    private readonly Dictionary<string, int> _completed = new(StringComparer.Ordinal);
    /// <summary>
    /// Set only while a recording is under way; its own status then takes the place of the stored
    /// one in the band.
    /// </summary>
    private WalkthroughRecorder? _recorder;
    /// <summary>
    /// Outcome of the last F3 action, kept on screen until the next one. Empty hides the band.
    /// </summary>
    private string _status = "";

    private DesignerTools(GameEngine engine, GameServices services, string contentRoot)
    {
        _engine = engine;
        _services = services;
        _contentRoot = contentRoot;
        engine.Bus.Subscribe<string>(Remember);
        engine.Bus.Subscribe<CommandHandler.CommandCompleteMessage>(m =>
        {
            _completed[m.CommandTitle] = _completed.GetValueOrDefault(m.CommandTitle) + 1;
            Remember($"done: {m.CommandTitle}");
        });
        engine.AddLateSystem(Tick);
    }

    /// <summary>Whether F1's outlines are on.</summary>
    public bool Hotspots { get; private set; }

    /// <summary>Whether F2's panel is on.</summary>
    public bool StatePanel { get; private set; }

    /// <summary>The tools on <paramref name="engine"/>; draw them with <see cref="Draw"/> after the scene.</summary>
    public static DesignerTools Attach(GameEngine engine, GameServices services, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        return new DesignerTools(engine, services, RecordingRoot(contentRoot));
    }

    /// <summary>
    /// Where recorded walkthroughs go: the project's own content folder when the game runs on the
    /// copy beside a built program (as <c>dotnet run</c> does), so the file is kept; else the content folder itself.
    /// </summary>
    public static string RecordingRoot(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        // Climbs from the folder above the content root. The nearest folder holding the solution
        // file decides, and the search ends there even if it has no content folder. For example,
        // /repo/bin/content gives /repo/content when /repo holds the solution.
        for (var dir = Directory.GetParent(Path.GetFullPath(contentRoot)); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Whimsy.slnx"))) continue;
            var source = Path.Combine(dir.FullName, "content");
            return Directory.Exists(source) ? source : contentRoot;
        }
        return contentRoot;
    }

    private void Remember(string message)
    {
        // Adds first and trims after, so the queue holds at most the ten newest messages, oldest
        // at the front. Command completions share these ten places with plain string messages.
        _messages.Enqueue(message);
        while (_messages.Count > 10) _messages.Dequeue();
    }

    private void Tick()
    {
        var keys = _engine.Keyboard;
        if (keys.WasPressed(Key.F1)) Hotspots = !Hotspots;
        if (keys.WasPressed(Key.F2)) StatePanel = !StatePanel;
        // Handled before the recorder is ticked, so a recording started by this press already gets
        // its first tick in this frame, and one stopped by it gets no more.
        if (keys.WasPressed(Key.F3))
        {
            if (_recorder is not null)
            {
                _recorder.Dispose();
                _recorder = null;
                _status = "recording stopped; nothing written";
            }
            else
            {
                _recorder = WalkthroughRecorder.Start(_engine, _services, _contentRoot);
                _status = _recorder is null ? "F3 records a level: open one first" : "";
            }
        }
        if (_recorder is null) return;
        _recorder.Tick();
        // A written file marks the end of the recording. The path is stored before the recorder is
        // let go, because the band falls back to the stored status from then on.
        if (_recorder.Written is { } file)
        {
            _status = $"written {Path.GetRelativePath(_contentRoot, file).Replace('\\', '/')}";
            _recorder = null;
        }
    }

    /// <summary>Draws the outlines, the panel and the recorder's line, in canvas units.</summary>
    public void Draw(IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var camera = _engine.Camera;
        // Screen pixels divided by the scale give canvas units: 1920 pixels at scale 0.5 are 3840
        // units, running from -1920 to 1920 because the view is centred on the origin. Y grows
        // upwards, so offsets from YMin count from the bottom edge.
        var (w, h) = (camera.VisibleWidth, camera.ScreenHeight / camera.Scale);
        var view = new Rect(-w / 2, -h / 2, w, h);
        if (Hotspots) DrawHotspots(sink, view);
        if (StatePanel) DrawPanel(sink, view);
        var line = _recorder?.Status ?? _status;
        if (line.Length > 0)
        {
            var band = new Rect(view.XMin, view.YMin + 110, view.Width, 44);
            sink.FillRect(band, new Color(200, 30, 30, 210));
            sink.DrawText((_recorder is null ? "" : "● ") + line, band, 24, Color.White, TextAlignment.MiddleCenter, false);
        }
    }

    private void DrawHotspots(IDrawSink sink, Rect view)
    {
        string? hover = null;
        foreach (var (obj, color) in Reachable())
        {
            var r = obj.Rect;
            // Four thin bars laid inside the rectangle, so the outline never reaches beyond the
            // object's own area.
            sink.FillRect(new Rect(r.XMin, r.YMin, r.Width, Outline), color);
            sink.FillRect(new Rect(r.XMin, r.YMax - Outline, r.Width, Outline), color);
            sink.FillRect(new Rect(r.XMin, r.YMin, Outline, r.Height), color);
            sink.FillRect(new Rect(r.XMax - Outline, r.YMin, Outline, r.Height), color);
            // The last match wins. Parents are listed before their children, so a nested object's
            // path replaces that of its container.
            if (r.Contains(_engine.Pointer.Position)) hover = obj.Path;
        }
        if (hover is null) return;
        var band = new Rect(view.XMin, view.YMax - 160, view.Width, 40);
        sink.FillRect(band, new Color(20, 20, 40, 220));
        sink.DrawText(hover, band, 22, Color.White, TextAlignment.MiddleCenter, false);
    }

    /// <summary>Every object a click, press or drop would reach now, with its kind's colour.</summary>
    public List<(SceneObject Object, Color Color)> Reachable()
    {
        var found = new List<(SceneObject, Color)>();
        var pans = new HashSet<SceneObject>();
        void Pans(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var move in o.Components.OfType<MoveController>())
            {
                if (move.leftBtn is { } l) pans.Add(l);
                if (move.rightBtn is { } r) pans.Add(r);
            }
            foreach (var c in o.Children) Pans(c);
        }
        // Draw order: an object drawn after another lies on top of it.
        var order = new Dictionary<SceneObject, int>();
        void Number(SceneObject o)
        {
            order[o] = order.Count;
            foreach (var c in o.Children) Number(c);
        }
        foreach (var root in _engine.Roots) Number(root);
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (pans.Contains(o))
            {
                if (HitsAtCentre(o)) found.Add((o, PanColor));
            }
            else if (o.Components.OfType<UseItemCheck>().Any(u => u.Enabled))
            {
                // A drop target need not catch the pointer itself, but nothing may lie over it.
                if (!CoveredAtCentre(o, order)) found.Add((o, DropColor));
            }
            else if (o.Components.OfType<NodeController>().FirstOrDefault(n => n.Enabled) is { } node && (node.NodeHasClickEvent || node.IsNodeDownEvent))
            {
                if (HitsAtCentre(o)) found.Add((o, node.NodeHasClickEvent ? ClickColor : PressColor));
            }
            else if (o.Components.Any(c => c is IPointerClickHandler && c.Enabled) && HitsAtCentre(o)) found.Add((o, ClickColor));
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in _engine.Roots) Pans(root);
        foreach (var root in _engine.Roots) Walk(root);
        return found;
    }

    private bool CoveredAtCentre(SceneObject o, Dictionary<SceneObject, int> order)
    {
        var hit = _engine.HitTest(o.Rect.Center);
        for (var up = hit; up is not null; up = up.Parent)
            if (up == o) return false;
        return hit is not null && order.GetValueOrDefault(hit) > order[o];
    }

    private bool HitsAtCentre(SceneObject o)
    {
        // Climbs from the object hit to its ancestors, so a hit on a child counts for its parent.
        // Only the centre is tested: an object covered there by something outside its own subtree
        // is left out.
        for (var hit = _engine.HitTest(o.Rect.Center); hit is not null; hit = hit.Parent)
            if (hit == o) return true;
        return false;
    }

    private void DrawPanel(IDrawSink sink, Rect view)
    {
        var lines = new List<string>();
        var gsm = Whimsy.Game.Core.SceneServices.Of(_engine).Optional<GameSceneManager>();
        lines.Add(gsm?.PreScene is { } scene ? $"Level {scene.Name}" : "No level on screen");
        var save = _services.Get<SaveHandler>();
        if (save.CurrentTempSlotId is { } slot && save.TempDataDic?.GetValueOrDefault(slot) is { } values)
        {
            lines.Add($"Checkpoints and saved values (slot {slot}):");
            lines.AddRange(values.OrderBy(v => v.Key, StringComparer.Ordinal).Take(12).Select(v => $"  {v.Key} = {v.Value}"));
            if (values.Count > 12) lines.Add($"  … {values.Count - 12} more");
        }
        var bag = _services.Get<InventoryController>().TempItems;
        lines.Add($"Bag: {(bag.Count == 0 ? "empty" : string.Join(", ", bag.Select(i => i.Name)))}");
        var commands = _services.Get<CommandHandler>();
        lines.Add("Command queues:");
        foreach (var (line, queue) in commands.ActionQueueDic)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  line {line}: {queue.ActionQueue.Count} waiting{(queue.Suspend.Value ? ", suspended" : "")}"));
        // Started titles (the command stack keeps every one) less those that announced their end.
        var running = commands.CommandStack.GroupBy(t => t, StringComparer.Ordinal)
            .Select(g => (Title: g.Key, Count: g.Count() - _completed.GetValueOrDefault(g.Key))).Where(t => t.Count > 0)
            .Select(t => t.Count == 1 ? t.Title : $"{t.Title} ×{t.Count}").ToList();
        lines.Add($"  running: {(running.Count == 0 ? "nothing" : string.Join(", ", running))}");
        lines.Add("Last bus messages:");
        lines.AddRange(_messages.Reverse().Select(m => "  " + m));
        var panel = new Rect(view.XMin + 10, view.YMin + 170, view.Width - 20, Math.Min(view.Height - 330, 26 * lines.Count + 20));
        sink.FillRect(panel, new Color(20, 20, 40, 215), cornerRadius: 12);
        sink.DrawText(string.Join('\n', lines), new Rect(panel.XMin + 14, panel.YMin + 8, panel.Width - 28, panel.Height - 16), 20, Color.White, TextAlignment.UpperLeft, false);
    }
}
