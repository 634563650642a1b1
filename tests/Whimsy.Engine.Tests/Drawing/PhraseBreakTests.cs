/*
 * Lays out Chinese and Japanese sentences through the layout cache, with metrics read from the
 * repository's content folder, and inspects where the lines end. Each sentence is tried at many
 * box widths, since a width that breaks well says nothing about the next one. The second argument
 * of a case lists, separated by bars, the words that no break may cut.
 */
using Whimsy.Engine.Drawing;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class PhraseBreakTests : IDisposable
{
    private readonly TextMetrics _metrics = TextMetrics.For(RepoPaths.Content);

    public void Dispose() => _metrics.Dispose();

    [Theory]
    // Texts of the game that broke inside words, with the words that must stay whole.
    [InlineData("池塘里藏着五只小鸭，把它们都找出来！", "出来")]
    [InlineData("6198？纸条是倒着的——连上面的太阳都在倒立。", "倒立")]
    [InlineData("叶子递给了蜗牛。它说了声谢谢，然后把船吃掉了。", "吃掉|蜗牛|谢谢")]
    [InlineData("五只小鸭一只不少，连荷叶下面那只也没逃过你的眼睛。", "下面|荷叶|眼睛")]
    [InlineData("一片叶子当小船，蜗牛稳稳当当地漂回了家。", "叶子|蜗牛|小船")]
    [InlineData("听说阁楼里住着一只鬼，给它拍张照吧！", "阁楼")]
    [InlineData("いちばん目立つ“子ガモ”は、だれかのお風呂のおもちゃだった。", "お風呂|おもちゃ")]
    [InlineData("壁の時計が止まっている。正しい時刻に合わせて、ねじを巻こう。", "正しい|時刻|時計")]
    public void Chinese_and_Japanese_lines_break_between_phrases_and_never_leave_two_characters_alone(string text, string words)
    {
        var cache = new TextLayoutCache(_metrics, () => 0);
        // Every box from six to twenty characters wide at 30 units.
        for (var width = 180f; width <= 600f; width += 7f)
        {
            var lines = cache.Get(text, width, 30f, wrap: true).Lines.Select(l => l.Text).ToList();
            var at = $"{width} wide: {string.Join(" / ", lines)}";
            Assert.True(lines.All(l => l.Length > 0), at);
            Assert.Equal(text, string.Concat(lines));
            // Tries each cut of each word against each pair of neighbouring lines: 小船 has one cut,
            // so a line ending in 小 followed by one starting with 船 fails.
            for (var k = 1; k < lines.Count; k++)
                foreach (var word in words.Split('|'))
                    for (var cut = 1; cut < word.Length; cut++)
                        Assert.False(lines[k - 1].EndsWith(word[..cut], StringComparison.Ordinal) && lines[k].StartsWith(word[cut..], StringComparison.Ordinal), $"'{word}' is cut at {at}");
            // Counts text elements, punctuation included, so the last of several lines needs at
            // least three.
            if (lines.Count > 1) Assert.True(new System.Globalization.StringInfo(lines[^1]).LengthInTextElements > 2, $"a short last line at {at}");
        }
    }
}
