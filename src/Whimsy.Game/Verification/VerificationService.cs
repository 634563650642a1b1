using System.Text;
using Whimsy.Game.Data;

namespace Whimsy.Game.Verification;

/// <summary>
/// Posts verification requests to the configured service. Only HTTPS is used; plain HTTP is allowed
/// to 127.0.0.1 alone, and only when the settings say so (tests, local trials).
/// </summary>
public sealed class VerificationService
{
    /// <summary>The service's path.</summary>
    public const string Path = "/pavolet/api/v5/ios/antiaddiction/realname/verify";

    private readonly HttpClient _http;
    private readonly NetworkSettings _settings;
    private readonly TimeProvider _clock;

    /// <summary>A client over <paramref name="http"/> for the service named in <paramref name="settings"/>, timed by <paramref name="clock"/>.</summary>
    public VerificationService(HttpClient http, NetworkSettings settings, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _http = http ?? throw new ArgumentNullException(nameof(http));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>How long an answer may take.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The endpoint, or why there is none usable.</summary>
    public Uri Endpoint()
    {
        var host = _settings.VerificationHost;
        if (string.IsNullOrWhiteSpace(host)) throw new InvalidOperationException("No verification service is configured (Network:VerificationHost).");
        var loopback = host.StartsWith("127.0.0.1", StringComparison.Ordinal) && _settings.AllowLoopbackHttp;
        var text = host.Contains("://", StringComparison.Ordinal) ? host : (loopback ? "http://" : "https://") + host;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var root)) throw new InvalidOperationException($"The verification host \"{host}\" is not an address.");
        var secure = root.Scheme == Uri.UriSchemeHttps || (root.Scheme == Uri.UriSchemeHttp && root.Host == "127.0.0.1" && _settings.AllowLoopbackHttp);
        if (!secure) throw new InvalidOperationException($"The verification service must be reached over HTTPS, not {root.Scheme}.");
        return new Uri(root, Path);
    }

    /// <summary>A request for <paramref name="name"/> and <paramref name="idNum"/> with the configured key and a fresh id.</summary>
    public VerifiegDataUrl Request(string name, string idNum) => new()
    {
        appKey = _settings.VerificationAppKey,
        ai = VerifiegDataUrl.NewAi(),
        idNum = idNum,
        name = name,
    };

    /// <summary>Posts <paramref name="request"/>; a transport failure, an answer without a success status or a time-out throws; a successful answer's body is parsed.</summary>
    public async Task<VerifiegResult> Send(VerifiegDataUrl request, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var timer = new CancellationTokenSource(Timeout, _clock);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token);
        using var body = new StringContent(request.ToJson(), Encoding.UTF8, "application/json");
        try
        {
            using var response = await _http.PostAsync(Endpoint(), body, limit.Token).ConfigureAwait(false);
            // An error page is no verdict, whatever its body says.
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"The verification service answered {(int)response.StatusCode} {response.ReasonPhrase}.", null, response.StatusCode);
            return VerifiegResult.Parse(await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"The verification service did not answer within {Timeout.TotalSeconds:0} s.");
        }
    }
}
