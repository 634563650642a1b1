using Whimsy.Engine.Input;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Input;

/// <summary>What each step makes of the keys reported since the step before, however quick the taps were.</summary>
public sealed class KeyboardInputTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    // One report per character: "d" down, "u" up, "t" typed text "x"; the space key is the one reported.
    private void Report(string events)
    {
        foreach (var e in events)
        {
            if (e == 'd') _h.Engine.Keyboard.Press(Key.Space);
            else if (e == 'u') _h.Engine.Keyboard.Release(Key.Space);
            else _h.Engine.Keyboard.Type("x");
        }
    }

    // Each step as "P" (went down), "R" (came up), "D" (held), then the text typed in it.
    private string Steps(int count)
    {
        var keys = _h.Engine.Keyboard;
        var seen = new List<string>();
        for (var i = 0; i < count; i++)
        {
            _h.Step();
            seen.Add((keys.WasPressed(Key.Space) ? "P" : "") + (keys.WasReleased(Key.Space) ? "R" : "") + (keys.IsDown(Key.Space) ? "D" : "") + keys.TypedThisFrame);
        }
        return string.Join(' ', seen);
    }

    [Theory]
    // A tap between two steps is a press (and a release) in the next one.
    [InlineData("du", "PR")]
    // Two or three taps between two steps are a press in each of the next steps, their text with them.
    [InlineData("dtudtu", "PRx PRx")]
    [InlineData("dududu", "PR PR PR")]
    // A held key is pressed once and released when it comes up; a key repeat (up and down again) presses it again.
    [InlineData("d", "PD D")]
    [InlineData("dud", "PR PD")]
    public void Every_tap_reported_between_two_steps_is_a_press_of_its_own(string reported, string steps)
    {
        Report(reported);
        Assert.Equal(steps, Steps(steps.Split(' ').Length));
    }

    [Fact]
    public void A_key_held_over_steps_goes_down_once_and_up_once()
    {
        Report("d");
        _h.Step();
        Assert.Equal("D D", Steps(2));
        Report("u");
        Assert.Equal("R ", Steps(2));
    }
}
