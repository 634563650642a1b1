using System.Globalization;
using R3;
using Whimsy.Engine;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Messaging;
using Whimsy.Game.Core;

namespace Whimsy.Game.Data;

/// <summary>
/// Learns the date and time from the network at start-up, from whichever of two sources answers
/// first, and then tells the time by adding the real time passed since. When neither answers,
/// the player may retry or quit.
/// </summary>
public sealed class TimeHandler : IInitializable
{
    /// <summary>Title of the fetch command.</summary>
    public static readonly string InitTitle = "LoadTime";

    /// <summary>The dialog text when both sources fail.</summary>
    public const string FailedText = "网络连接失败……";

    private const string DatePattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly CommandHandler _ch;
    private readonly GameEngine _engine;
    private readonly HttpClient _http;
    private readonly NetworkSettings _network;
    private readonly EngineLog _log;

    /// <summary>A time service asking its sources over <paramref name="http"/>.</summary>
    public TimeHandler(CommandHandler ch, GameEngine engine, HttpClient http, NetworkSettings network)
    {
        _ch = ch ?? throw new ArgumentNullException(nameof(ch));
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _log = engine.Log;
    }

    /// <summary>Network time when the game started; <see cref="DateTime.MinValue"/> until an answer came.</summary>
    public DateTime GameStartTime { get; private set; }

    /// <summary>Kept for the services' shape; not otherwise used.</summary>
    public CompositeDisposable cd { get; } = new();

    /// <summary>The start time plus the real time passed since the game started.</summary>
    public DateTime CurrentTime => GameStartTime.AddSeconds(_engine.Clock.RealtimeSinceStartup);

    /// <inheritdoc />
    public void Initialize() => LoadTime();

    /// <summary>Queues a fetch of the time ("LoadTime") on a free line, ahead of what waits there.</summary>
    public void LoadTime()
    {
        var command = Observable.Create<Unit>(observer =>
        {
            var cancel = new CancellationTokenSource();
            _ = Fetch(observer, cancel.Token);
            return Disposable.Create(cancel.Cancel);
        });
        _ch.ExecuteCommandInFreeQueue(command, CommandHandler.ExecuteType.AddToQueueAsFirst, InitTitle);
    }

    /// <summary>The instant in a "date" header, in local time; null when the text does not fit.</summary>
    public static DateTime? ParseDateHeader(string? text)
        => DateTime.TryParseExact(text, DatePattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc)
            ? DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime()
            : null;

    /// <summary>
    /// The instant in the "date" header of a successful <paramref name="response"/>, read as the
    /// server wrote it (the HTTP client's own reading accepts other forms and rewrites them);
    /// null for an error answer or a header that does not fit.
    /// </summary>
    private static DateTime? DateOf(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode) return null;
        if (!response.Headers.NonValidated.TryGetValues("Date", out var values)) return null;
        using var first = values.GetEnumerator();
        return first.MoveNext() ? ParseDateHeader(first.Current) : null;
    }

    /// <summary>The instant in a time service's body (two characters, then milliseconds since 1970), in local time; null when it does not parse.</summary>
    public static DateTime? ParseMillisecondsBody(string? body)
    {
        // Digits from a server are read the same way on every device, whatever its language.
        if (body is null || body.Length < 3 || !long.TryParse(body.AsSpan(2).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms)) return null;
        try
        {
            return DateTime.UnixEpoch.ToLocalTime().AddMilliseconds(ms);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private async Task Fetch(Observer<Unit> observer, CancellationToken cancel)
    {
        try
        {
            var sources = new List<Task<DateTime?>>();
            if (_network.TimeSource1.Length > 0) sources.Add(FromDateHeader(_network.TimeSource1, cancel));
            if (_network.TimeSource2.Length > 0) sources.Add(FromTimeService(_network.TimeSource2, cancel));
            if (sources.Count == 0)
            {
                // No time server is configured (the offline desktop default): the device clock stands in, no dialog.
                GameStartTime = _engine.TimeProvider.GetLocalNow().LocalDateTime.AddSeconds(-_engine.Clock.RealtimeSinceStartup);
                observer.OnCompleted();
                return;
            }
            DateTime? answer = null;
            while (sources.Count > 0 && answer is null)
            {
                var done = await Task.WhenAny(sources).ConfigureAwait(false);
                sources.Remove(done);
                if (await done.ConfigureAwait(false) is { } t && t != DateTime.MinValue) answer = t;
            }
            // Answers may come on a worker thread; the game's state changes on the main thread only.
            _engine.MainThread.Post(_ => Finish(observer, answer, cancel), null);
        }
        catch (Exception e)
        {
            _engine.MainThread.Post(_ => observer.OnCompleted(Result.Failure(e)), null);
        }
    }

    private void Finish(Observer<Unit> observer, DateTime? answer, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested) return;
        if (answer is { } found) GameStartTime = found.AddSeconds(-_engine.Clock.RealtimeSinceStartup);
        else
        {
            MessageManager.Request(_engine.Bus, new MessageManager.TwoChoiceMessage(FailedText,
                "退出", () =>
                {
                    _engine.RequestQuit();
                    return true;
                },
                "重试", () =>
                {
                    LoadTime();
                    return true;
                },
                CommandHandler.ExecuteType.AddToQueueAsFirst));
        }
        observer.OnCompleted();
    }

    private async Task<DateTime?> FromDateHeader(string url, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.TryAddWithoutValidation("Accept", "text/html, application/xhtml+xml, */*");
        request.Headers.TryAddWithoutValidation("User-Agent", "Mozilla/5.0 (compatible; MSIE 10.0; Windows NT 6.1; Trident/6.0)");
        request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true, NoStore = true };
        request.Content = new ByteArrayContent([]);
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        return await Ask(async token =>
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return DateOf(response);
        }, url, cancel);
    }

    private async Task<DateTime?> FromTimeService(string url, CancellationToken cancel)
        => await Ask(async token =>
        {
            using var response = await _http.GetAsync(url, token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            return ParseMillisecondsBody(await response.Content.ReadAsStringAsync(token).ConfigureAwait(false));
        }, url, cancel);

    // Any failure, time-out or bad answer of one source is the same: it contributes nothing.
    private async Task<DateTime?> Ask(Func<CancellationToken, Task<DateTime?>> request, string url, CancellationToken cancel)
    {
        using var limit = new CancellationTokenSource(Limit, _engine.TimeProvider);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, cancel);
        try
        {
            return await request(both.Token);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            _log.Log($"Time source {url} gave no answer ({e.GetType().Name})");
            return null;
        }
    }
}
