using System.Collections.Immutable;

namespace Whimsy.Engine.Drawing;

/// <summary>
/// The layouts of the texts the game shows, made with the game's font: best fit, the content checks
/// and the window all read a text's lines from here, so what fits in a check is what the window draws.
/// A layout is kept for the text, font size and wrap mode it was made for and serves every box width
/// that breaks the text into the same lines, so a text whose box grows and shrinks is laid out once per
/// line count. When the cache is full, layouts no frame asked for lately are forgotten. Used from the
/// thread that steps the engine.
/// </summary>
public sealed class TextLayoutCache
{
    /// <summary>How many layouts are kept before those not used lately are forgotten.</summary>
    public const int Capacity = 512;

    // A layout asked for in this frame or the two before it is in use.
    private const long RecentFrames = 2;

    private readonly TextMetrics _metrics;
    private readonly Func<long> _frame;
    private readonly Dictionary<Key, Bucket> _buckets = new();
    private readonly TextLayout.Buffers _buffers = new();
    private readonly Func<int, float> _advance;
    private bool _narrow;
    private float _size;

    /// <summary>A cache laying text out with <paramref name="metrics"/>; <paramref name="frame"/> tells the current frame.</summary>
    public TextLayoutCache(TextMetrics metrics, Func<long> frame)
    {
        _metrics = metrics ?? throw new ArgumentNullException(nameof(metrics));
        _frame = frame ?? throw new ArgumentNullException(nameof(frame));
        _advance = cp => _metrics.Advance(cp, _narrow) * _size;
    }

    /// <summary>How many layouts are kept now.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// The lines of <paramref name="text"/> at <paramref name="fontSize"/> in a box <paramref name="width"/>
    /// wide: broken by the rules of its script where <paramref name="wrap"/> is on, otherwise only at line breaks.
    /// </summary>
    public LaidOutText Get(string text, float width, float fontSize, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(text);
        var now = _frame();
        var key = new Key(text, fontSize, wrap);
        if (_buckets.TryGetValue(key, out var bucket))
        {
            for (var kept = bucket.First; kept is not null; kept = kept.Next)
            {
                if (!kept.Layout.Covers(width)) continue;
                kept.LastUsed = now;
                return kept.Layout;
            }
        }
        if (Count >= Capacity)
        {
            Forget(now);
            if (!_buckets.TryGetValue(key, out bucket)) bucket = null;
        }
        var layout = Lay(text, width, fontSize, wrap);
        if (bucket is null) _buckets[key] = bucket = new Bucket();
        bucket.First = new Entry(layout, bucket.First) { LastUsed = now };
        Count++;
        return layout;
    }

    // Forgets the layouts no frame asked for lately; when every one is in use, all of them.
    private void Forget(long now)
    {
        foreach (var (key, bucket) in _buckets)
        {
            Entry? kept = null;
            for (var e = bucket.First; e is not null; e = e.Next)
            {
                if (now - e.LastUsed > RecentFrames)
                {
                    Count--;
                    if (kept is null) bucket.First = e.Next;
                    else kept.Next = e.Next;
                }
                else kept = e;
            }
            if (bucket.First is null) _buckets.Remove(key);
        }
        if (Count < Capacity) return;
        _buckets.Clear();
        Count = 0;
    }

    private LaidOutText Lay(string text, float width, float fontSize, bool wrap)
    {
        _narrow = TextLayout.SetsQuotesNarrow(text);
        _size = fontSize;
        TextLayout.Layout(text, wrap ? width : float.PositiveInfinity, _advance, _buffers, _metrics.Phrases);
        var lines = ImmutableArray.CreateBuilder<TextLine>(_buffers.Lines.Count);
        foreach (var (start, length) in _buffers.Lines)
        {
            var line = text.Substring(start, length);
            lines.Add(new TextLine(start, length, line, _metrics.LineWidth(line, fontSize, _narrow)));
        }
        return new LaidOutText(text, fontSize, wrap, lines.MoveToImmutable(), _narrow, _buffers.NarrowestBox, _buffers.WidestBox);
    }

    private readonly record struct Key(string Text, float FontSize, bool Wrap);

    private sealed class Bucket
    {
        public Entry? First;
    }

    private sealed class Entry(LaidOutText layout, Entry? next)
    {
        public LaidOutText Layout { get; } = layout;
        public Entry? Next { get; set; } = next;
        public long LastUsed { get; set; }
    }
}
