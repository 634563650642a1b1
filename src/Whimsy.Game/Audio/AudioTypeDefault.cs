namespace Whimsy.Game.Audio;

/// <summary>The built-in effect sounds.</summary>
public enum AudioTypeDefault
{
    /// <summary>Button clicks and node clicks and presses.</summary>
    Audio_Click = 0,
    /// <summary>A level won.</summary>
    Audio_Win = 1,
    /// <summary>A level lost.</summary>
    Audio_Lose = 2,
    /// <summary>An item picked up.</summary>
    Audio_GetItem = 3,
    /// <summary>An item used.</summary>
    Audio_UseItem = 4,
}
