/*
 * Checks how TimeHandler learns the current time from two web sources, with local servers standing
 * in for them. A test builds a handler through Handler, calls LoadTime, then steps the engine with
 * RunUntil until GameStartTime leaves DateTime.MinValue or a dialog arrives. Dialogs reach the
 * tests through the engine's message bus and gather in _dialogs, so an empty list means that the
 * player was not asked anything. The fixture is created before the constructor subscribes to its
 * bus, and disposed after the test.
 */
using System.Text;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Tests.Nodes;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Data;

public sealed class TimeHandlerTests : IDisposable
{
    private readonly NodeFixture _f = new();
    private readonly List<MessageManager.TwoChoiceMessage> _dialogs = new();

    /// <summary>
    /// The cast doubles as a check: a message of another kind raises an exception instead of being
    /// ignored.
    /// </summary>
    public TimeHandlerTests() => _f.H.Engine.Bus.Subscribe<MessageManager.IMessage>(m => _dialogs.Add((MessageManager.TwoChoiceMessage)m));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A null server becomes an empty address, which is how a test leaves that source unconfigured.
    /// </summary>
    private TimeHandler Handler(LocalHttpServer? one, LocalHttpServer? two)
        => new(_f.Services.Get<CommandHandler>(), _f.H.Engine, new HttpClient(), new NetworkSettings { TimeSource1 = one?.Url ?? "", TimeSource2 = two?.Url ?? "" });

    private static LocalHttpServer DateServer(string date, int delayMs) => new(async c =>
    {
        await Task.Delay(delayMs);
        c.Response.Headers["Date"] = date;
        c.Response.StatusCode = 200;
    });

    /// <summary>
    /// Sends the time in the body as milliseconds since the Unix epoch, so EpochServer(0, 0) would
    /// answer "t=0", which is 1970-01-01 00:00 UTC.
    /// </summary>
    private static LocalHttpServer EpochServer(long ms, int delayMs) => new(async c =>
    {
        await Task.Delay(delayMs);
        var body = Encoding.UTF8.GetBytes($"t={ms}");
        await c.Response.OutputStream.WriteAsync(body);
    });

    // The servers answer on their own threads; the 10-second limit runs out only when a test moves the clock.
    private void RunUntil(Func<bool> done) => _f.H.StepUntilAnswered(done);

    [Fact]
    public void Both_formats_parse_as_the_game_reads_them()
    {
        // DateTime equality compares ticks and ignores Kind, so the result is brought to UTC
        // first; otherwise the outcome could depend on the machine's time zone.
        Assert.Equal(new DateTime(2024, 3, 5, 8, 9, 10, DateTimeKind.Utc), TimeHandler.ParseDateHeader("Tue, 05 Mar 2024 08:09:10 GMT")!.Value.ToUniversalTime());
        Assert.Null(TimeHandler.ParseDateHeader("2024-03-05 08:09:10"));
        Assert.Equal(DateTime.UnixEpoch, TimeHandler.ParseMillisecondsBody("t=0")!.Value.ToUniversalTime());
        Assert.Null(TimeHandler.ParseMillisecondsBody("t=soon"));
    }

    public static TheoryData<string, int, bool> DateHeaders => new()
    {
        // header as the server writes it,      status, taken as the time
        { "Tue, 05 Mar 2024 08:09:10 GMT",      200, true },
        { "Tue, 5 Mar 2024 08:09:10 GMT",       200, false }, // one-digit day
        { "Tuesday, 05 Mar 2024 08:09:10 GMT",  200, false }, // long weekday
        { "Tue Mar  5 08:09:10 2024",           200, false }, // the asctime form
        { "Tuesday, 05-Mar-24 08:09:10 GMT",    200, false }, // the old two-digit-year form
        { "Tue, 05 Mar 2024 08:09:10 UTC",      200, false },
        { "Tue, 05 Mar 2024 08:09:10 +0000",    200, false },
        { "Tue, 05 Mar 2024 08:09:10 GMT",      500, false }, // an error page's date is no answer
        { "Tue, 05 Mar 2024 08:09:10 GMT",      404, false },
    };

    [Theory]
    [MemberData(nameof(DateHeaders))]
    public void The_date_header_counts_only_as_written_in_the_pattern_and_only_from_a_successful_answer(string header, int status, bool taken)
    {
        using var server = new LocalHttpServer(c =>
        {
            c.Response.StatusCode = status;
            c.Response.Headers["Date"] = header;
            return Task.CompletedTask;
        });
        var time = Handler(server, null);
        time.LoadTime();
        // Waits for either outcome, because a refused header ends in a dialog and leaves
        // GameStartTime untouched; waiting for the time alone would not end in those rows.
        RunUntil(() => time.GameStartTime != DateTime.MinValue || _dialogs.Count > 0);
        Assert.Equal(taken, _dialogs.Count == 0);
        if (taken) Assert.Equal(new DateTime(2024, 3, 5, 8, 9, 10, DateTimeKind.Utc), time.CurrentTime.ToUniversalTime(), new SecondsComparer());
    }

    /// <summary>
    /// The two sources give times more than 100 days apart, so the range of -1 to 60 seconds around
    /// the epoch value can only be met by the fast server's answer.
    /// </summary>
    [Fact]
    public void The_faster_source_wins()
    {
        using var slow = DateServer("Tue, 05 Mar 2024 08:09:10 GMT", 800);
        using var fast = EpochServer(1_700_000_000_000, 0);
        var time = Handler(slow, fast);
        time.LoadTime();
        RunUntil(() => time.GameStartTime != DateTime.MinValue);
        var expected = DateTime.UnixEpoch.AddMilliseconds(1_700_000_000_000);
        Assert.InRange((time.CurrentTime.ToUniversalTime() - expected).TotalSeconds, -1, 60);
        Assert.Empty(_dialogs);
    }

    [Fact]
    public void When_both_sources_stay_silent_the_player_may_retry_and_the_retry_asks_again()
    {
        // Both server callbacks read this flag, so clearing it releases the requests they hold as
        // well as letting later ones through at once.
        var silent = true;
        using var one = new LocalHttpServer(async c =>
        {
            while (silent) await Task.Delay(20);
            c.Response.Headers["Date"] = "Tue, 05 Mar 2024 08:09:10 GMT";
        });
        using var two = new LocalHttpServer(async c =>
        {
            while (silent) await Task.Delay(20);
            c.Response.StatusCode = 500;
        });
        var time = Handler(one, two);
        time.LoadTime();
        // Both requests must have arrived before the clock moves, so that the limit runs out on
        // sources that were really asked.
        RunUntil(() => one.Requests == 1 && two.Requests == 1);
        Assert.Empty(_dialogs);

        _f.H.Time.Advance(TimeSpan.FromSeconds(10));
        RunUntil(() => _dialogs.Count == 1);
        var dialog = _dialogs[0];
        Assert.Equal((TimeHandler.FailedText, "退出", "重试"), (dialog.Message, dialog.ChoiceATitle, dialog.ChoiceBTitle));
        Assert.Equal(CommandHandler.ExecuteType.AddToQueueAsFirst, dialog.ExecuteType);

        silent = false;
        // Choice B is the one titled "重试". Source two now answers 500, so the time can only come
        // from source one.
        dialog.ChoiceBAction!();
        RunUntil(() => time.GameStartTime != DateTime.MinValue);
        // One request from the first attempt and one from the retry.
        Assert.Equal(2, one.Requests);
        Assert.Equal(new DateTime(2024, 3, 5, 8, 9, 10, DateTimeKind.Utc), time.CurrentTime.ToUniversalTime(), new SecondsComparer());
    }

    [Fact]
    public void Without_configured_sources_the_engine_clock_stands_in_and_nothing_is_asked()
    {
        var time = Handler(null, null);
        time.LoadTime();
        _f.H.Step();
        Assert.InRange((time.CurrentTime.ToUniversalTime() - _f.H.Time.GetUtcNow().UtcDateTime).TotalSeconds, -5, 5);
        Assert.Empty(_dialogs);
    }

    /// <summary>
    /// Treats times less than 2 seconds apart as equal: 08:09:11.5 matches 08:09:10, but 08:09:12
    /// does not.
    /// </summary>
    private sealed class SecondsComparer : IEqualityComparer<DateTime>
    {
        public bool Equals(DateTime a, DateTime b) => Math.Abs((a - b).TotalSeconds) < 2;

        /// <summary>
        /// Times that count as equal must share a hash code, and a tolerance has no natural
        /// buckets, so one constant serves for all.
        /// </summary>
        public int GetHashCode(DateTime d) => 0;
    }
}
