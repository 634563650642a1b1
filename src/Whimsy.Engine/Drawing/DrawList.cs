using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Drawing;

/// <summary>A draw sink that records commands: the headless renderer of tests, and the backend's per-frame list.</summary>
public sealed class DrawList : IDrawSink
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<(int Start, int End, Rect Rect)> _views = new();

    /// <summary>The commands recorded since the last <see cref="Clear"/>.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Whether <paramref name="other"/> holds the same commands in the same order (so it draws the same picture).</summary>
    public bool SameAs(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other._commands.Count != _commands.Count) return false;
        for (var i = 0; i < _commands.Count; i++)
            if (!_commands[i].Equals(other._commands[i])) return false;
        return true;
    }

    /// <summary>At most this many areas come out of <see cref="ChangedAreas"/>; more are joined into one.</summary>
    public const int MaxChangedAreas = 4;

    /// <summary>
    /// Where this list draws differently from <paramref name="before"/>, into <paramref name="areas"/> (cleared
    /// first; none when nothing changed): what every changed command covers as it was and as it is, by
    /// <paramref name="bounds"/>, areas that meet joined into one, so two things moving far apart make two
    /// small areas rather than one large one. False when the lists cannot be compared command by command:
    /// their lengths differ, a clip or a blur changed (they change what others draw), or
    /// <paramref name="bounds"/> cannot say what one covers.
    /// </summary>
    public bool ChangedAreas(DrawList before, Func<DrawCommand, Rect?> bounds, List<Rect> areas)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(bounds);
        ArgumentNullException.ThrowIfNull(areas);
        areas.Clear();
        if (before._commands.Count != _commands.Count) return false;
        for (var i = 0; i < _commands.Count; i++)
        {
            var now = _commands[i];
            var was = before._commands[i];
            if (now.Equals(was)) continue;
            if (now.Kind != was.Kind || now.Kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip or DrawCommandKind.Blur) return false;
            if (bounds(now) is not { } a || bounds(was) is not { } b) return false;
            var box = Union(a, b);
            // Join every area the box meets, and what the joined area then meets.
            for (var k = areas.Count - 1; k >= 0; k--)
            {
                if (!Meet(areas[k], box)) continue;
                box = Union(box, areas[k]);
                areas.RemoveAt(k);
                k = areas.Count;
            }
            areas.Add(box);
            if (areas.Count <= MaxChangedAreas) continue;
            var all = areas[0];
            for (var k = 1; k < areas.Count; k++) all = Union(all, areas[k]);
            areas.Clear();
            areas.Add(all);
        }
        return true;
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x0 = Math.Min(a.XMin, b.XMin);
        var y0 = Math.Min(a.YMin, b.YMin);
        return new Rect(x0, y0, Math.Max(a.XMax, b.XMax) - x0, Math.Max(a.YMax, b.YMax) - y0);
    }

    private static bool Meet(Rect a, Rect b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    /// <summary>Forgets every command.</summary>
    public void Clear()
    {
        _commands.Clear();
        _views.Clear();
    }

    /// <summary>
    /// The views drawn (objects with a <see cref="UI.Viewport"/>): the range of commands their
    /// descendants drew, end excluded, and the view's rectangle. Views follow from the commands, so
    /// <see cref="SameAs"/> does not compare them.
    /// </summary>
    public IReadOnlyList<(int Start, int End, Rect Rect)> Views => _views;

    /// <summary>Notes that the commands from <paramref name="start"/> to the last one were drawn inside the view <paramref name="rect"/>.</summary>
    internal void AddView(int start, Rect rect) => _views.Add((start, _commands.Count, rect));

    /// <summary>Every text drawn, in order.</summary>
    public IEnumerable<string> Texts => _commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!);

    /// <summary>The texts drawn that may be written down beside a screenshot: everything but what was typed into fields of personal data.</summary>
    public IEnumerable<string> ShareableTexts => _commands.Where(c => c.Kind == DrawCommandKind.Text && !c.Sensitive).Select(c => c.Text!);

    /// <summary>While above 0, texts drawn are marked sensitive (the drawer counts the personal-data fields it is inside).</summary>
    internal int Sensitive { get; set; }

    /// <summary>Sends the recorded commands to <paramref name="sink"/>.</summary>
    public void ReplayInto(IDrawSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        foreach (var c in _commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Rect: sink.FillRect(c.Rect, c.Color, c.Material, c.CornerRadius); break;
                case DrawCommandKind.Sprite: sink.DrawSprite(c.Sprite!, c.Rect, c.Color, c.Material); break;
                case DrawCommandKind.Text: sink.DrawText(c.Text!, c.Rect, c.FontSize, c.Color, c.Alignment, c.Wrap); break;
                case DrawCommandKind.PushClip: sink.PushClip(c.Rect); break;
                case DrawCommandKind.PopClip: sink.PopClip(); break;
                case DrawCommandKind.Blur: sink.Blur(c.Rect, c.BlurSettings); break;
            }
        }
    }

    /// <inheritdoc />
    public void FillRect(Rect rect, Color color, Material? material = null, float cornerRadius = 0f)
        => _commands.Add(new DrawCommand(DrawCommandKind.Rect, rect, color) { Material = material, CornerRadius = cornerRadius });

    /// <inheritdoc />
    public void DrawSprite(Sprite sprite, Rect rect, Color tint, Material? material = null)
        => _commands.Add(new DrawCommand(DrawCommandKind.Sprite, rect, tint) { Sprite = sprite, Material = material });

    /// <inheritdoc />
    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment, bool wrap)
        => _commands.Add(new DrawCommand(DrawCommandKind.Text, rect, color) { Text = text, FontSize = fontSize, Alignment = alignment, Wrap = wrap, Sensitive = Sensitive > 0 });

    /// <inheritdoc />
    public void PushClip(Rect rect) => _commands.Add(new DrawCommand(DrawCommandKind.PushClip, rect, default));

    /// <inheritdoc />
    public void PopClip() => _commands.Add(new DrawCommand(DrawCommandKind.PopClip, default, default));

    /// <inheritdoc />
    public void Blur(Rect rect, BlurSettings settings)
        => _commands.Add(new DrawCommand(DrawCommandKind.Blur, rect, default) { BlurSettings = settings });
}
