using System.Numerics;
using Whimsy.Testing;

namespace Whimsy.Desktop.Tests;

/// <summary>The pointer log scripts confirm their clicks by: one line per press and per release, in order, at canvas points.</summary>
public sealed class PointerLogTests
{
    [Fact]
    public void Each_press_and_release_is_logged_once_with_its_canvas_point_and_moves_are_not()
    {
        using var h = new EngineHarness();
        PointerLog.Attach(h.Engine);
        h.Engine.Pointer.Press(new Vector2(-170.4f, 250.6f));
        h.Engine.Pointer.Move(new Vector2(0, 0));
        h.Engine.Pointer.Release(new Vector2(12f, -3f));
        h.Step();

        Assert.Equal(["Pointer pressed at (-170, 251)", "Pointer released at (12, -3)"], h.Logs.Select(l => l.Message).Where(m => m.StartsWith("Pointer", StringComparison.Ordinal)));
    }
}
