using System.Collections.Concurrent;
using System.Numerics;

namespace Whimsy.Engine.Input;

/// <summary>
/// Pointer input waiting for the input stage of the next step. The backend (or a test) reports
/// presses, moves and releases in canvas units; the engine turns them into pointer events.
/// </summary>
public sealed class PointerInput
{
    internal enum Kind { Press, Move, Release }

    internal readonly record struct Sample(Kind Kind, Vector2 Position);

    private readonly ConcurrentQueue<Sample> _samples = new();

    /// <summary>Canvas units the pointer must move while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Where the pointer was last reported.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the pointer is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Raised as a press is reported (before the engine handles it), with its canvas position: for tools that watch the player.</summary>
    public event Action<Vector2>? Pressed;

    /// <summary>Raised as a release is reported, with its canvas position.</summary>
    public event Action<Vector2>? Released;

    /// <summary>The pointer went down at <paramref name="canvasPosition"/>.</summary>
    public void Press(Vector2 canvasPosition) => Enqueue(new Sample(Kind.Press, canvasPosition));

    /// <summary>The pointer moved to <paramref name="canvasPosition"/>.</summary>
    public void Move(Vector2 canvasPosition) => Enqueue(new Sample(Kind.Move, canvasPosition));

    /// <summary>The pointer was released at <paramref name="canvasPosition"/>.</summary>
    public void Release(Vector2 canvasPosition) => Enqueue(new Sample(Kind.Release, canvasPosition));

    internal bool TryTake(out Sample sample) => _samples.TryDequeue(out sample);

    private void Enqueue(Sample sample)
    {
        Position = sample.Position;
        IsDown = sample.Kind switch { Kind.Press => true, Kind.Release => false, _ => IsDown };
        _samples.Enqueue(sample);
        if (sample.Kind == Kind.Press) Pressed?.Invoke(sample.Position);
        else if (sample.Kind == Kind.Release) Released?.Invoke(sample.Position);
    }
}
