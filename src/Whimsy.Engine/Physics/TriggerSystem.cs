using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Physics;

/// <summary>
/// Finds the overlapping trigger areas each step and reports the contacts that began and ended.
/// A uniform grid of the areas' bounds proposes the pairs worth testing, so the cost grows with
/// the areas and the pairs that are close, not with every pair; the pairs are then tested and
/// reported in the order areas were enabled, as a test of every pair would find them.
/// </summary>
internal sealed class TriggerSystem
{
    // An area covering more cells than this is tested against every other area instead of being
    // entered in each cell.
    private const int MaxCellsPerArea = 64;

    private readonly GameEngine _engine;
    // Areas in the order they were enabled; a disabled area leaves a hole (removal in constant
    // time) that the next step closes while it walks the list anyway.
    private readonly List<TriggerArea?> _enabled = new();
    private readonly List<TriggerArea> _areas = new();
    private readonly List<int> _large = new();
    private readonly Dictionary<(int X, int Y), List<int>> _cells = new();
    private readonly Stack<List<int>> _spareCells = new();
    private readonly List<long> _candidates = new();
    private int _holes;
    private Box[] _bounds = new Box[16];
    private HashSet<(TriggerArea, TriggerArea)> _contacts = new();
    private HashSet<(TriggerArea, TriggerArea)> _next = new();

    public TriggerSystem(GameEngine engine) => _engine = engine;

    // Areas report themselves when enabled and disabled, so a step does not search the scene for them.
    public void Enabled(TriggerArea area)
    {
        if (area.EnabledSlot >= 0) return;
        area.EnabledSlot = _enabled.Count;
        _enabled.Add(area);
    }

    public void Disabled(TriggerArea area)
    {
        if (area.EnabledSlot < 0) return;
        _enabled[area.EnabledSlot] = null;
        area.EnabledSlot = -1;
        _holes++;
    }

    public void Tick()
    {
        CloseHoles();
        _areas.Clear();
        foreach (var area in _enabled)
            if (area!.IsActiveAndEnabled && !area.SceneObject.IsDestroying) _areas.Add(area);
        _next.Clear();
        FindCandidates();
        foreach (var key in _candidates)
        {
            var a = _areas[(int)(key >> 32)];
            var b = _areas[(int)(key & 0xFFFFFFFF)];
            if (a.SceneObject == b.SceneObject || !a.Overlaps(b)) continue;
            _next.Add(Key(a, b));
        }
        foreach (var pair in _contacts)
            if (!_next.Contains(pair)) Tell(pair, enter: false);
        foreach (var pair in _next)
            if (!_contacts.Contains(pair)) Tell(pair, enter: true);
        (_contacts, _next) = (_next, _contacts);
    }

    private void CloseHoles()
    {
        if (_holes == 0) return;
        var kept = 0;
        for (var i = 0; i < _enabled.Count; i++)
        {
            if (_enabled[i] is not { } area) continue;
            area.EnabledSlot = kept;
            _enabled[kept++] = area;
        }
        _enabled.RemoveRange(kept, _enabled.Count - kept);
        _holes = 0;
    }

    // Every pair of areas whose bounds touch, as (earlier index << 32 | later index), sorted, so
    // the pairs come in the order of a loop over every pair.
    private void FindCandidates()
    {
        _candidates.Clear();
        var count = _areas.Count;
        if (_bounds.Length < count) _bounds = new Box[Math.Max(count, _bounds.Length * 2)];
        var extent = 0.0;
        var finite = 0;
        for (var i = 0; i < count; i++)
        {
            var box = Box.Of(_areas[i].Bounds);
            _bounds[i] = box;
            if (!box.IsFinite) continue;
            extent += Math.Max(box.MaxX - box.MinX, box.MaxY - box.MinY);
            finite++;
        }
        // Cells about as large as an average area: each area lands in a few cells, and a cell holds few areas.
        var cell = finite == 0 ? 1f : (float)Math.Max(extent / finite, 1e-3);

        ReleaseCells();
        _large.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var box = ref _bounds[i];
            if (!box.IsFinite)
            {
                box.Large = true;
                _large.Add(i);
                continue;
            }
            var (x0, y0) = (CellOf(box.MinX, cell), CellOf(box.MinY, cell));
            var (x1, y1) = (CellOf(box.MaxX, cell), CellOf(box.MaxY, cell));
            if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > MaxCellsPerArea)
            {
                box.Large = true;
                _large.Add(i);
                continue;
            }
            box.Cell = (x0, y0);
            for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++)
                    CellList(x, y).Add(i);
        }

        foreach (var (at, members) in _cells)
        {
            for (var m = 0; m < members.Count; m++)
                for (var n = m + 1; n < members.Count; n++)
                {
                    var i = members[m];
                    var j = members[n];
                    ref var a = ref _bounds[i];
                    ref var b = ref _bounds[j];
                    if (!a.Touches(b)) continue;
                    // Two areas share every cell their overlap covers; the pair is taken in the first of them only.
                    var first = (Math.Max(a.Cell.X, b.Cell.X), Math.Max(a.Cell.Y, b.Cell.Y));
                    if (first != at) continue;
                    _candidates.Add(Pair(i, j));
                }
        }

        // Areas too large (or too far out) for the grid are tried against every other area.
        for (var m = 0; m < _large.Count; m++)
        {
            var i = _large[m];
            for (var j = 0; j < count; j++)
            {
                if (j == i || (_bounds[j].Large && j < i)) continue;
                if (_bounds[i].IsFinite && _bounds[j].IsFinite && !_bounds[i].Touches(_bounds[j])) continue;
                _candidates.Add(Pair(i, j));
            }
        }
        _candidates.Sort();
    }

    private static long Pair(int i, int j) => i < j ? (long)i << 32 | (uint)j : (long)j << 32 | (uint)i;

    private static int CellOf(float coordinate, float cell) => (int)Math.Clamp(Math.Floor(coordinate / (double)cell), int.MinValue / 2, int.MaxValue / 2);

    private List<int> CellList(int x, int y)
    {
        if (_cells.TryGetValue((x, y), out var list)) return list;
        list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<int>();
        _cells.Add((x, y), list);
        return list;
    }

    private void ReleaseCells()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spareCells.Push(list);
        }
        _cells.Clear();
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

    // An area's bounds with the corners in order (a negative size turns a rectangle inside out,
    // yet it overlaps what the ordered one touches), the first grid cell it is entered in, or
    // whether it is left out of the grid.
    private struct Box
    {
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        public (int X, int Y) Cell;
        public bool Large;

        public static Box Of(Rect r) => new()
        {
            MinX = MathF.Min(r.XMin, r.XMax),
            MaxX = MathF.Max(r.XMin, r.XMax),
            MinY = MathF.Min(r.YMin, r.YMax),
            MaxY = MathF.Max(r.YMin, r.YMax),
        };

        public readonly bool IsFinite => float.IsFinite(MinX) && float.IsFinite(MaxX) && float.IsFinite(MinY) && float.IsFinite(MaxY);

        public readonly bool Touches(in Box other) => MinX <= other.MaxX && other.MinX <= MaxX && MinY <= other.MaxY && other.MinY <= MaxY;
    }
}
