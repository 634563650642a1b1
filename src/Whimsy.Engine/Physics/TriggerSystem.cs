using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Physics;

/// <summary>Finds the overlapping trigger areas each step and reports the contacts that began and ended.</summary>
internal sealed class TriggerSystem
{
    private readonly GameEngine _engine;
    private readonly List<TriggerArea> _enabled = new();
    private readonly List<TriggerArea> _areas = new();
    private HashSet<(TriggerArea, TriggerArea)> _contacts = new();
    private HashSet<(TriggerArea, TriggerArea)> _next = new();

    public TriggerSystem(GameEngine engine) => _engine = engine;

    // Areas report themselves when enabled and disabled, so a step does not search the scene for them.
    public void Enabled(TriggerArea area) => _enabled.Add(area);

    public void Disabled(TriggerArea area) => _enabled.Remove(area);

    public void Tick()
    {
        _areas.Clear();
        foreach (var area in _enabled)
            if (area.IsActiveAndEnabled && !area.SceneObject.IsDestroying) _areas.Add(area);
        _next.Clear();
        for (var i = 0; i < _areas.Count; i++)
            for (var j = i + 1; j < _areas.Count; j++)
            {
                var a = _areas[i];
                var b = _areas[j];
                if (a.SceneObject == b.SceneObject || !a.Overlaps(b)) continue;
                _next.Add(Key(a, b));
            }
        foreach (var pair in _contacts)
            if (!_next.Contains(pair)) Tell(pair, enter: false);
        foreach (var pair in _next)
            if (!_contacts.Contains(pair)) Tell(pair, enter: true);
        (_contacts, _next) = (_next, _contacts);
    }

    private void Tell((TriggerArea A, TriggerArea B) pair, bool enter)
    {
        Notify(pair.A, pair.B, enter);
        Notify(pair.B, pair.A, enter);
    }

    private void Notify(TriggerArea own, TriggerArea other, bool enter)
    {
        if (own.SceneObject.IsDestroyed) return;
        foreach (var c in own.SceneObject.Components.ToArray())
        {
            if (c is not ITriggerHandler handler || c.IsDestroyed || !c.Enabled) continue;
            _engine.Lifecycle.Invoke(c, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D", _ =>
            {
                if (enter) handler.OnTriggerEnter2D(other);
                else handler.OnTriggerExit2D(other);
            });
        }
    }

    // Pairs are unordered; order them by id so each contact has one key.
    private static (TriggerArea, TriggerArea) Key(TriggerArea a, TriggerArea b) => a.Id < b.Id ? (a, b) : (b, a);
}
