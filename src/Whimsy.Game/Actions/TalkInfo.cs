using Whimsy.Game.Core;

namespace Whimsy.Game.Actions;

/// <summary>A dialogue: lines of a speaker and a text, both keys of the language table.</summary>
public sealed class TalkInfo : TalkInfoBase
{
    /// <summary>One line.</summary>
    public sealed class Line
    {
        /// <summary>Who speaks (a text key; empty for narration).</summary>
        public string Speaker = string.Empty;

        /// <summary>What is said (a text key).</summary>
        public string Text = string.Empty;
    }

    /// <summary>The lines, in order.</summary>
    public List<Line> Lines = new();
}
