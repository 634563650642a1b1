/*
 * Checks how sentences are split into phrases by the Japanese and Chinese models, and how the
 * parser refuses malformed weights. The splitting cases pick one of two shared models by language
 * code; the refusal cases hand JSON text straight to the parser.
 */
using Whimsy.Engine.Drawing;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class PhraseModelTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each case; the model files are
    /// then read once.
    /// </summary>
    private static readonly PhraseModel Japanese = PhraseModel.Load(Path.Combine(RepoPaths.Content, "fonts", "phrases", "ja.json"));
    private static readonly PhraseModel Chinese = PhraseModel.Load(Path.Combine(RepoPaths.Content, "fonts", "phrases", "zh-hans.json"));

    [Theory]
    // The phrases the models' own reference parser gives for texts of the game's kind.
    [InlineData("ja", "正しい時刻に合わせよう", new[] { "正しい", "時刻に", "合わせよう" })]
    [InlineData("ja", "お風呂に入ろう", new[] { "お風呂に", "入ろう" })]
    [InlineData("ja", "箱の中を見つけてね", new[] { "箱の", "中を", "見つけてね" })]
    [InlineData("zh", "把钥匙找出来！", new[] { "把", "钥匙", "找", "出来！" })]
    [InlineData("zh", "猫把鱼吃掉了", new[] { "猫", "把", "鱼", "吃掉", "了" })]
    [InlineData("zh", "看看桌子下面吧！", new[] { "看", "看", "桌子", "下面", "吧！" })]
    [InlineData("zh", "回家。", new[] { "回家。" })]
    [InlineData("zh", "", new string[0])]
    public void Splits_sentences_into_the_phrases_of_the_reference_parser(string language, string text, string[] expected)
        => Assert.Equal(expected, (language == "ja" ? Japanese : Chinese).Phrases(text));

    /// <summary>
    /// All three inputs are valid JSON of the wrong shape: an array at the top, a fractional
    /// weight, and a number where a table belongs.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"UW1\": {\"a\": 1.5}}")]
    [InlineData("{\"UW1\": 3}")]
    public void A_file_that_is_not_a_table_of_weights_is_refused_with_its_name(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => PhraseModel.Parse(json, "fonts/phrases/xx.json"));
        Assert.StartsWith("fonts/phrases/xx.json:", e.Message, StringComparison.Ordinal);
    }
}
