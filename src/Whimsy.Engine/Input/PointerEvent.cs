using System.Numerics;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;

namespace Whimsy.Engine.Input;

/// <summary>What a pointer handler is told: where the pointer is and was, and what it hit.</summary>
public sealed class PointerEvent
{
    private readonly CanvasCamera _camera;

    internal PointerEvent(CanvasCamera camera, Vector2 position, Vector2 pressPosition, Vector2 delta, SceneObject? hit)
    {
        _camera = camera;
        Position = position;
        PressPosition = pressPosition;
        Delta = delta;
        Hit = hit;
    }

    /// <summary>Pointer position on the canvas.</summary>
    public Vector2 Position { get; }

    /// <summary>Pointer position in world units.</summary>
    public Vector2 WorldPosition => Position / SceneObject.CanvasUnitsPerWorldUnit;

    /// <summary>Pointer position in window pixels (origin top left).</summary>
    public Vector2 ScreenPosition => _camera.CanvasToScreen(Position);

    /// <summary>Where the pointer went down, on the canvas.</summary>
    public Vector2 PressPosition { get; }

    /// <summary>Canvas movement since the previous pointer event.</summary>
    public Vector2 Delta { get; }

    /// <summary>The topmost hit-testable object under the pointer, if any.</summary>
    public SceneObject? Hit { get; }
}
