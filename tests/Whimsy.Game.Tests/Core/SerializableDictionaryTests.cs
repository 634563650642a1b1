/*
 * Checks how SerializableDictionary turns its two loaded lists into entries: OnAfterLoad pairs
 * them by position and ignores whatever the longer list has left over.
 */
using Whimsy.Game.Core;

namespace Whimsy.Game.Tests.Core;

public sealed class SerializableDictionaryTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { "click", "win" }, 2)]
    [InlineData(new int[0], new[] { "click" }, 0)]
    public void Pairs_up_to_the_shorter_list(int[] keys, string[] values, int expected)
    {
        var d = new SerializableDictionary<int, string> { _keys = [.. keys], _values = [.. values] };
        d.OnAfterLoad();
        Assert.Equal(expected, d.Count);
        if (expected > 0) Assert.Equal("win", d[1]);
    }

    [Fact]
    public void A_repeated_key_stops_the_load_and_later_pairs_are_not_added()
    {
        var d = new SerializableDictionary<string, int> { _keys = ["a", "b", "a", "c"], _values = [1, 2, 3, 4] };
        var e = Assert.Throws<InvalidOperationException>(d.OnAfterLoad);
        Assert.Contains("a appears twice", e.Message);
        // The pairs before the repeated "a" stay in the dictionary. The load stops at the third
        // pair, so "c" is never reached.
        Assert.Equal(["a", "b"], d.Keys);
    }
}
