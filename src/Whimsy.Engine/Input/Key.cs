namespace Whimsy.Engine.Input;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    /// <summary>Left arrow.</summary>
    Left,
    /// <summary>Right arrow.</summary>
    Right,
    /// <summary>Up arrow.</summary>
    Up,
    /// <summary>Down arrow.</summary>
    Down,
    /// <summary>Enter or keypad enter.</summary>
    Enter,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>Delete.</summary>
    Delete,
    /// <summary>Home.</summary>
    Home,
    /// <summary>End.</summary>
    End,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Space bar.</summary>
    Space,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>F5 (reload content).</summary>
    F5,
    /// <summary>The letter P (pause).</summary>
    P,
    /// <summary>F1 (designer: outline what a click would reach).</summary>
    F1,
    /// <summary>F2 (designer: the state panel).</summary>
    F2,
    /// <summary>F3 (designer: record a walkthrough).</summary>
    F3,
}
