using Whimsy.Engine.Drawing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide.
    private static List<string> Wrap(string text, float width) => TextLayout.Wrap(text, width, _ => 10f);

    [Theory]
    // English breaks at spaces only; a word longer than the line breaks where it must.
    [InlineData("find the key", 70f, new[] { "find", "the key" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    // Chinese breaks between any two characters, but no line starts with a closing mark or ends with an opening one.
    [InlineData("点击书架上的书", 40f, new[] { "点击书架", "上的书" })]
    [InlineData("打开书架，拿书", 40f, new[] { "打开书", "架，拿书" })]
    [InlineData("他说「开」", 40f, new[] { "他说", "「开」" })]
    // Japanese ends lines at phrases: after a particle, where kana meets kanji, after punctuation.
    [InlineData("鍵をさがして ok", 50f, new[] { "鍵を", "さがして", "ok" })]
    [InlineData("ネコを見つけて", 50f, new[] { "ネコを", "見つけて" })]
    [InlineData("箱の中を見つけてね", 60f, new[] { "箱の中を", "見つけてね" })]
    // No line starts with a small kana or a long-vowel mark.
    [InlineData("コーヒーショップ", 50f, new[] { "コーヒー", "ショップ" })]
    // A last line of one or two characters takes characters of the line before, up to three; a line ended at a space stays.
    [InlineData("金庫を開けま す", 60f, new[] { "金庫を開けま", "す" })]
    [InlineData("前のステージで開きます", 100f, new[] { "前のステージで", "開きます" })]
    [InlineData("这是一个很长的句子啊", 90f, new[] { "这是一个很长的", "句子啊" })]
    public void Breaks_lines_by_the_rules_of_each_script(string text, float width, string[] expected)
        => Assert.Equal(expected, Wrap(text, width));
}
