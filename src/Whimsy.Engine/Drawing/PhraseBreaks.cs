namespace Whimsy.Engine.Drawing;

/// <summary>The phrase models line breaking reads: one for Japanese (a text with kana), one for Chinese.</summary>
public sealed class PhraseBreaks(PhraseModel japanese, PhraseModel chinese)
{
    /// <summary>Where the models lie under the content folder.</summary>
    public const string Folder = "fonts/phrases";

    /// <summary>The Japanese model.</summary>
    public PhraseModel Japanese { get; } = japanese ?? throw new ArgumentNullException(nameof(japanese));

    /// <summary>The Chinese model.</summary>
    public PhraseModel Chinese { get; } = chinese ?? throw new ArgumentNullException(nameof(chinese));

    /// <summary>The models in <paramref name="contentRoot"/>, or null when it has none (lines then break by character rules only).</summary>
    public static PhraseBreaks? For(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var ja = Path.Combine(contentRoot, Folder, "ja.json");
        var zh = Path.Combine(contentRoot, Folder, "zh-hans.json");
        return File.Exists(ja) && File.Exists(zh) ? new PhraseBreaks(PhraseModel.Load(ja), PhraseModel.Load(zh)) : null;
    }

    /// <summary>The model for a paragraph, by whether it holds kana.</summary>
    public PhraseModel For(bool japanese) => japanese ? Japanese : Chinese;
}
