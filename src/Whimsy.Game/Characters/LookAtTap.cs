using System.Numerics;
using Whimsy.Engine.Scene;

namespace Whimsy.Game.Characters;

/// <summary>
/// Makes a character look where the player points or last tapped: the object it sits on (a
/// character's pupils, or its head where the art has no eyes to move) slides up to
/// <see cref="Reach"/> units toward the pointer, stays there for <see cref="Hold"/> seconds of
/// game time, then eases back to where it rests. It is never a tap target and writes nothing
/// while neither the pointer nor the look moves, so a still screen stays still.
/// </summary>
public sealed class LookAtTap : Component
{
    /// <summary>How far the object moves toward the pointer, in its parent's units.</summary>
    public float Reach = 3f;

    /// <summary>Seconds the look stays on the pointer after it last moved.</summary>
    public float Hold = 1.6f;

    /// <summary>Where the eyes are, from the object's pivot in its parent's units: the look is aimed from there.</summary>
    public Vector2 Focus;

    // How quickly the look closes on where it is going: about a tenth of a second to get there.
    private const float Sharpness = 18f;

    // Nearer than this (canvas units) to the eyes, the look moves only part of the way: a tap on the nose is no glance aside.
    private const float FullReachDistance = 80f;

    private Vector2 _rest;
    private Vector2 _offset;
    private Vector2 _target;
    private Vector2 _pointerSeen;
    private float _holdLeft;
    private int _presses;
    private int _pressesSeen;
    private Action<Vector2>? _onPress;

    /// <summary>Where the object moves to, from its resting place, in its parent's units.</summary>
    public Vector2 Offset => _offset;

    /// <inheritdoc />
    protected override void Start()
    {
        _rest = SceneObject.LocalPosition;
        // What the pointer did before the character was there (the tap that opened the level) is not looked at.
        _pointerSeen = Engine.Pointer.Position;
        // A second tap on the same spot moves no pointer, yet it is looked at: presses are counted as they come.
        _onPress = _ => Interlocked.Increment(ref _presses);
        Engine.Pointer.Pressed += _onPress;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_onPress is not null) Engine.Pointer.Pressed -= _onPress;
        _onPress = null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var pointer = Engine.Pointer.Position;
        var presses = Volatile.Read(ref _presses);
        if (pointer != _pointerSeen || presses != _pressesSeen)
        {
            _pointerSeen = pointer;
            _pressesSeen = presses;
            _target = Toward(pointer);
            _holdLeft = Hold;
        }
        else if (_offset == _target && _target != Vector2.Zero)
        {
            _holdLeft -= Engine.Clock.DeltaTime;
            if (_holdLeft <= 0f) _target = Vector2.Zero;
        }
        if (_offset == _target) return;

        var step = 1f - MathF.Exp(-Sharpness * Engine.Clock.DeltaTime);
        _offset = Vector2.DistanceSquared(_offset, _target) < 0.0025f ? _target : Vector2.Lerp(_offset, _target, step);
        SceneObject.LocalPosition = _rest + _offset;
    }

    private Vector2 Toward(Vector2 pointer)
    {
        var parent = SceneObject.Parent;
        var scale = parent?.LossyScale ?? Vector2.One;
        var eyes = (parent?.Position ?? Vector2.Zero) + (_rest + Focus) * scale;
        var away = pointer - eyes;
        var distance = away.Length();
        if (distance < 1e-3f || scale.X == 0f || scale.Y == 0f) return Vector2.Zero;
        // The direction in the parent's units: a character drawn mirrored looks the right way too.
        var local = Vector2.Normalize(away / scale);
        return local * Reach * MathF.Min(1f, distance / FullReachDistance);
    }
}
