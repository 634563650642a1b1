using Whimsy.Engine;

namespace Whimsy.Desktop;

/// <summary>
/// Logs every press and release the game receives, with its canvas point, so a script driving the
/// window knows its click arrived whatever the frame rate (switched on by the host setting LogPointer).
/// </summary>
public static class PointerLog
{
    /// <summary>The start of the line logged for each press.</summary>
    public const string PressedLine = "Pointer pressed at";

    /// <summary>The start of the line logged for each release.</summary>
    public const string ReleasedLine = "Pointer released at";

    /// <summary>Starts logging the presses and releases of <paramref name="engine"/>.</summary>
    public static void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Pointer.Pressed += p => engine.Log.Log(FormattableString.Invariant($"{PressedLine} ({p.X:0}, {p.Y:0})"));
        engine.Pointer.Released += p => engine.Log.Log(FormattableString.Invariant($"{ReleasedLine} ({p.X:0}, {p.Y:0})"));
    }
}
