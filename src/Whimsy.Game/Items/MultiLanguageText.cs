namespace Whimsy.Game.Items;

/// <summary>A text kept in Chinese only; nothing reads it yet.</summary>
public sealed class MultiLanguageText
{
    /// <summary>The Chinese text.</summary>
    public string 中文 = string.Empty;

    /// <summary>The text.</summary>
    public string Text => 中文;
}
