using Whimsy.Engine.Drawing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide.
    private static List<string> Wrap(string text, float width) => TextLayout.Wrap(text, width, _ => 10f);

    [Theory]
    [InlineData("find the key", 70f, new[] { "find", "the key" })]
    [InlineData("点击书架上的书", 40f, new[] { "点击书架", "上的书" })]
    [InlineData("鍵をさがして ok", 50f, new[] { "鍵をさがし", "て ok" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    public void Breaks_lines_where_each_script_allows(string text, float width, string[] expected)
        => Assert.Equal(expected, Wrap(text, width));
}
