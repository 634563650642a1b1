using System.Numerics;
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
    // time) that the next step closes while it walks the list anyway, or sooner when holes abound.
    private readonly List<TriggerArea?> _enabled = new();
    private readonly List<TriggerArea> _areas = new();
    private readonly List<int> _large = new();
    private readonly List<long> _candidates = new();
    private int _holes;
    private Box[] _bounds = new Box[16];
    private int[] _bucketStarts = new int[17];
    private int[] _fill = new int[16];
    private Member[] _members = new Member[16];
    private int[] _groupStarts = new int[17];
    private int[] _groupFill = new int[16];
    private readonly List<long> _found = new();
    private (int X, int Y) _gridFrom;
    private int _gridWidth;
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
        // Areas switched off and on many times within one step would otherwise leave holes without end.
        if (++_holes > 16 && _holes > _enabled.Count / 2) CloseHoles();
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

    // Every pair of areas whose bounds touch, as (earlier index << 32 | later index), in the
    // order of a loop over every pair: by the earlier area, then by the later.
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

        // The grid is a table of buckets filled by counting: each bucket lists the areas of its cells
        // in index order. Cells that share a bucket only cost a few extra bound tests.
        _large.Clear();
        var entries = 0;
        for (var i = 0; i < count; i++)
        {
            ref var box = ref _bounds[i];
            if (box.IsFinite)
            {
                box.From = (CellOf(box.MinX, cell), CellOf(box.MinY, cell));
                box.To = (CellOf(box.MaxX, cell), CellOf(box.MaxY, cell));
                box.Large = ((long)box.To.X - box.From.X + 1) * ((long)box.To.Y - box.From.Y + 1) > MaxCellsPerArea;
            }
            else box.Large = true;
            if (box.Large)
            {
                _large.Add(i);
                continue;
            }
            _gridFrom = entries == 0 ? box.From : (Math.Min(_gridFrom.X, box.From.X), Math.Min(_gridFrom.Y, box.From.Y));
            entries += (box.To.X - box.From.X + 1) * (box.To.Y - box.From.Y + 1);
        }
        // Where the cells the areas cover fit a table not much larger than the entries, each cell
        // has its own bucket, rows of cells side by side; otherwise cells are hashed.
        var gridTo = _gridFrom;
        foreach (var box in _bounds.AsSpan(0, count))
            if (!box.Large) gridTo = (Math.Max(gridTo.X, box.To.X), Math.Max(gridTo.Y, box.To.Y));
        var width = (long)gridTo.X - _gridFrom.X + 1;
        var dense = width * ((long)gridTo.Y - _gridFrom.Y + 1);
        _gridWidth = dense <= Math.Max(64, 2L * entries) ? (int)width : 0;
        var buckets = _gridWidth > 0 ? (int)dense : (int)Math.Min(1 << 30, BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, entries)));
        if (_bucketStarts.Length < buckets + 1) _bucketStarts = new int[buckets + 1];
        if (_members.Length < entries) _members = new Member[Math.Max(entries, _members.Length * 2)];
        Array.Clear(_bucketStarts, 0, buckets + 1);
        var mask = _gridWidth > 0 ? 0 : buckets - 1;
        for (var i = 0; i < count; i++)
        {
            ref var box = ref _bounds[i];
            if (box.Large) continue;
            for (var y = box.From.Y; y <= box.To.Y; y++)
                for (var x = box.From.X; x <= box.To.X; x++)
                    _bucketStarts[Bucket(x, y, mask) + 1]++;
        }
        for (var b = 0; b < buckets; b++) _bucketStarts[b + 1] += _bucketStarts[b];
        if (_fill.Length < buckets) _fill = new int[buckets];
        Array.Copy(_bucketStarts, _fill, buckets);
        for (var i = 0; i < count; i++)
        {
            ref var box = ref _bounds[i];
            if (box.Large) continue;
            for (var y = box.From.Y; y <= box.To.Y; y++)
                for (var x = box.From.X; x <= box.To.X; x++)
                    _members[_fill[Bucket(x, y, mask)]++] = new Member(i, x, y, box);
        }

        // Bucket by bucket, the members lie side by side with their bounds, so the sweep reads memory in order.
        _found.Clear();
        for (var bucket = 0; bucket < buckets; bucket++)
        {
            var end = _bucketStarts[bucket + 1];
            for (var m = _bucketStarts[bucket]; m < end; m++)
            {
                ref var a = ref _members[m];
                for (var n = m + 1; n < end; n++)
                {
                    ref var b = ref _members[n];
                    // Two areas share every cell their overlap covers; the pair is taken in the first of them only.
                    if (a.X != b.X || a.Y != b.Y || a.X != Math.Max(a.Box.From.X, b.Box.From.X) || a.Y != Math.Max(a.Box.From.Y, b.Box.From.Y)
                        || a.Index == b.Index || !a.Box.Touches(b.Box)) continue;
                    _found.Add(Pair(a.Index, b.Index));
                }
            }
        }
        // Areas too large (or too far out) for the grid are tried against every other area.
        foreach (var i in _large)
            for (var j = 0; j < count; j++)
            {
                if (j == i || (_bounds[j].Large && j < i)) continue;
                if (_bounds[i].IsFinite && _bounds[j].IsFinite && !_bounds[i].Touches(_bounds[j])) continue;
                _found.Add(Pair(i, j));
            }

        // In the order of a loop over every pair: counted out by the earlier area, then sorted by the later.
        if (_groupStarts.Length < count + 1) _groupStarts = new int[Math.Max(count + 1, _groupStarts.Length * 2)];
        Array.Clear(_groupStarts, 0, count + 1);
        foreach (var pair in _found) _groupStarts[(int)(pair >> 32) + 1]++;
        for (var i = 0; i < count; i++) _groupStarts[i + 1] += _groupStarts[i];
        _candidates.Clear();
        for (var k = 0; k < _found.Count; k++) _candidates.Add(0);
        if (_groupFill.Length < count) _groupFill = new int[Math.Max(count, _groupFill.Length * 2)];
        Array.Copy(_groupStarts, _groupFill, count);
        foreach (var pair in _found) _candidates[_groupFill[(int)(pair >> 32)]++] = pair;
        for (var i = 0; i < count; i++)
            if (_groupStarts[i + 1] - _groupStarts[i] > 1) _candidates.Sort(_groupStarts[i], _groupStarts[i + 1] - _groupStarts[i], null);
    }

    private int Bucket(int x, int y, int mask)
    {
        if (_gridWidth > 0) return (y - _gridFrom.Y) * _gridWidth + (x - _gridFrom.X);
        var h = (uint)x * 0x9E3779B1u + (uint)y * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)(h & (uint)mask);
    }

    private static long Pair(int i, int j) => i < j ? (long)i << 32 | (uint)j : (long)j << 32 | (uint)i;

    private static int CellOf(float coordinate, float cell) => (int)Math.Clamp(Math.Floor(coordinate / (double)cell), int.MinValue / 2, int.MaxValue / 2);

    private void Tell((TriggerArea A, TriggerArea B) pair, bool enter)
    {
        Notify(pair.A, pair.B, enter);
        Notify(pair.B, pair.A, enter);
    }

    private void Notify(TriggerArea own, TriggerArea other, bool enter)
    {
        if (own.SceneObject.IsDestroyed) return;
        // A handler may add or remove components; the ones there when the contact changed are told.
        var components = own.SceneObject.ComponentList;
        var handlers = 0;
        foreach (var c in components)
            if (c is ITriggerHandler) handlers++;
        if (handlers == 0) return;
        foreach (var c in components.ToArray())
        {
            if (c is not ITriggerHandler handler || c.IsDestroyed || !c.Enabled) continue;
            _engine.Lifecycle.Invoke(c, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D", (Handler: handler, Other: other, Enter: enter), static (_, call) =>
            {
                if (call.Enter) call.Handler.OnTriggerEnter2D(call.Other);
                else call.Handler.OnTriggerExit2D(call.Other);
            });
        }
    }

    // Pairs are unordered; order them by id so each contact has one key.
    private static (TriggerArea, TriggerArea) Key(TriggerArea a, TriggerArea b) => a.Id < b.Id ? (a, b) : (b, a);

    // An area entered in a grid cell, with a copy of its bounds.
    private readonly record struct Member(int Index, int X, int Y, Box Box);

    // An area's bounds with the corners in order (a negative size turns a rectangle inside out,
    // yet it overlaps what the ordered one touches), the grid cells it covers, or whether it is
    // left out of the grid.
    private struct Box
    {
        public float MinX;
        public float MinY;
        public float MaxX;
        public float MaxY;
        public (int X, int Y) From;
        public (int X, int Y) To;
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
