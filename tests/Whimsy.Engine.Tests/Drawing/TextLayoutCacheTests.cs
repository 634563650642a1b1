/*
 * Compares the layout cache with plain wrapping and checks what the cache keeps. The caches made
 * here share one set of text metrics and take their frame number from a field that the tests set
 * by hand, so ageing needs no engine. The randomised test looks for results that depend on what a
 * cache laid out before; the others check fit, explicit line breaks and the bound on the number of
 * entries.
 */
using CsCheck;
using Whimsy.Engine.Drawing;
using Whimsy.Testing;

namespace Whimsy.Engine.Tests.Drawing;

public sealed class TextLayoutCacheTests : IDisposable
{
    private readonly TextMetrics _metrics = TextMetrics.For(RepoPaths.Content);
    private long _frame;

    public void Dispose() => _metrics.Dispose();

    /// <summary>
    /// The lambda reads the field at each call, so a cache already made sees later changes of the
    /// frame number.
    /// </summary>
    private TextLayoutCache NewCache() => new(_metrics, () => _frame);

    // Lines as a layout made with storage of its own, never grown before.
    private List<string> Fresh(string text, float width, float size)
    {
        // Whether quotes are set narrow is decided from the whole text and changes their advance,
        // so it must be settled before any character is measured.
        var narrow = TextLayout.SetsQuotesNarrow(text);
        return TextLayout.Wrap(text, width, cp => _metrics.Advance(cp, narrow) * size, _metrics.Phrases);
    }

    private static List<string> Lines(LaidOutText layout) => layout.Lines.Select(l => l.Text).ToList();

    /// <summary>
    /// The repeated spaces make a space a likelier draw, so the random texts contain words that can
    /// wrap.
    /// </summary>
    private const string Latin = "abcdefghijklmnopqrstuvwxyzTHEKYW.,!?'’“”         \n";
    private const string Chinese = "点击书架上的书打开拿他说开这是一个很长的句子啊门钥匙灯笼月亮，。！？「」“”\n";
    private const string Japanese = "鍵をさがしてネコを見つけ箱の中前ステージで開きますコーヒーショップっゃーはがに、。「」\n";

    private static readonly Gen<string> Texts =
        Gen.OneOf(Gen.String[Gen.Char[Latin], 0, 300], Gen.String[Gen.Char[Chinese], 0, 300], Gen.String[Gen.Char[Japanese], 0, 300]);

    [Fact]
    public void Fresh_reused_and_grown_storage_break_every_text_into_the_same_lines()
    {
        var reused = NewCache();
        var grown = NewCache();
        // A text of 2000 characters comes first, so that this cache's storage is already large
        // when the short samples arrive; leftovers from it would show as wrong lines.
        grown.Get(new string('字', 2000), 50f, 20f, wrap: true);
        // Runs on one thread because the samples share both caches and the metrics.
        Gen.Select(Texts, Gen.Float[20f, 700f].Array[1, 6], Gen.Int[12, 48]).Sample((text, widths, size) =>
        {
            // The same text in boxes of several widths, as a pulsing or resized box asks for it.
            foreach (var width in widths)
            {
                var expected = Fresh(text, width, size);
                Assert.Equal(expected, Lines(reused.Get(text, width, size, wrap: true)));
                Assert.Equal(expected, Lines(grown.Get(text, width, size, wrap: true)));
                Assert.Equal(expected, Lines(NewCache().Get(text, width, size, wrap: true)));
            }
        }, iter: 400, threads: 1);
    }

    [Fact]
    public void A_long_english_paragraph_breaks_into_lines_that_fit_its_box()
    {
        const string paragraph = "Find the three keys hidden in the library before the lamp goes out, then open the old chest by the window.";
        var layout = NewCache().Get(paragraph, 600f, 32f, wrap: true);
        Assert.True(layout.Lines.Length >= 3, string.Join(" | ", Lines(layout)));
        Assert.All(layout.Lines, line => Assert.InRange(line.Width, 1f, 600f));
        // A line drops the space it breaks at, so joining the lines with single spaces must
        // restore the paragraph.
        Assert.Equal(paragraph, string.Join(' ', Lines(layout)));
        Assert.Equal(layout.Lines.Max(l => l.Width), layout.Widest);
    }

    [Fact]
    public void Without_wrap_a_text_breaks_only_at_its_line_breaks()
    {
        var layout = NewCache().Get("a very long first line that runs on\r\nsecond  ", 10f, 32f, wrap: false);
        // The carriage return and the trailing spaces must not appear in the lines.
        Assert.Equal(["a very long first line that runs on", "second"], Lines(layout));
        Assert.True(layout.Widest > 10f);
    }

    [Fact]
    public void The_cache_stays_within_its_size_and_keeps_what_frames_still_draw()
    {
        var cache = NewCache();
        var shown = cache.Get("开始游戏", 300f, 40f, wrap: true);
        for (var frame = 0; frame < 3 * TextLayoutCache.Capacity; frame++)
        {
            _frame = frame;
            // Widths run from 300 to 306, and the short text must come back as the same object for
            // each. Being asked for in each frame is what keeps it, while the one-off lines added
            // below are dropped.
            Assert.Same(shown, cache.Get("开始游戏", 300f + frame % 7, 40f, wrap: true));
            cache.Get($"line {frame}", 300f, 40f, wrap: true);
            Assert.InRange(cache.Count, 1, TextLayoutCache.Capacity);
        }
        // Everything asked for in one frame beyond the cache's size: it starts over rather than growing.
        for (var i = 0; i < 2 * TextLayoutCache.Capacity; i++) cache.Get($"same frame {i}", 300f, 40f, wrap: true);
        Assert.InRange(cache.Count, 1, TextLayoutCache.Capacity);
    }
}
