/*
 * Checks the verification client alone, without the game, against a loopback server that records
 * each request and replies with the status and body the test has set. Service builds a client
 * aimed at that server unless a test passes another host, time limit or HttpClient. The tests
 * cover the exact request sent, how replies are read, which failures are thrown, and which
 * addresses are accepted.
 */
using System.Net;
using System.Text;
using Whimsy.Game.Data;
using Whimsy.Game.Verification;
using Whimsy.Testing;

namespace Whimsy.Game.Tests.Verification;

public sealed class VerificationServiceTests : IDisposable
{
    private readonly HttpClient _http = new();
    /// <summary>
    /// One entry per request: method, path, content type and body in a single string. Adding takes
    /// a lock because the handler runs apart from the test's own code.
    /// </summary>
    private readonly List<string> _bodies = new();
    private string _answer = """{"code":"1","msg":"ok","data":""}""";
    private int _status = 200;
    private readonly LocalHttpServer _server;

    public VerificationServiceTests()
    {
        _server = new LocalHttpServer(async context =>
        {
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
            {
                var body = await reader.ReadToEndAsync();
                lock (_bodies) _bodies.Add($"{context.Request.HttpMethod} {context.Request.Url!.AbsolutePath} {context.Request.ContentType} {body}");
            }
            context.Response.StatusCode = _status;
            // Status 307 and 308 keep the method and body, so a client that followed them would
            // post the name and number again. The target itself gets no Location, which would end
            // such a chain after one hop. The field is read when a request arrives, by which time
            // the constructor has set it.
            if (_status is 307 or 308 && context.Request.Url!.AbsolutePath != "/elsewhere") context.Response.RedirectLocation = _server!.Url + "elsewhere";
            var bytes = Encoding.UTF8.GetBytes(_answer);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _http.Dispose();
    }

    // Answers come within the generous limit even on a busy machine; only the silent service waits it out, so it gets a short one.
    private VerificationService Service(string? host = null, bool allowHttp = true, double timeoutSeconds = 30, HttpClient? http = null) => new(http ?? _http, new NetworkSettings
    {
        VerificationHost = host ?? _server.Url.Replace("http://", "", StringComparison.Ordinal).TrimEnd('/'),
        VerificationAppKey = "c46b48bcf9bae022f267032d46d55713",
        AllowLoopbackHttp = allowHttp,
    })
    { Timeout = TimeSpan.FromSeconds(timeoutSeconds) };

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public async Task A_redirect_is_not_followed_so_the_name_and_number_go_nowhere_else(int status)
    {
        _status = status;
        // The shared _http would follow redirects, which is HttpClient's default, so this test
        // needs the client made for the service.
        using var http = VerificationService.NoRedirectClient();
        var service = Service(http: http);

        await Assert.ThrowsAsync<HttpRequestException>(() => service.Send(service.Request("张三", "11010519491231002X")));

        // One recorded request means the client stopped at the redirect, and the exception shows
        // that it did not take it for an answer.
        Assert.Single(_bodies);
        Assert.DoesNotContain(_bodies, b => b.Contains("/elsewhere", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_request_is_one_compact_json_object_in_member_order_posted_to_the_service_path()
    {
        var service = Service();
        var request = service.Request("张三", "11010519491231002X");
        Assert.Matches("^[0-9]{32}$", request.ai);
        // Two requests with the same person still differ in ai, which is why the expected body
        // below takes its value from the request.
        Assert.NotEqual(request.ai, service.Request("张三", "11010519491231002X").ai);

        Assert.Equal("1", (await service.Send(request)).code);
        // Compared as one string, so member order, spacing and the unescaped Chinese name all
        // count.
        Assert.Equal($$"""POST /pavolet/api/v5/ios/antiaddiction/realname/verify application/json; charset=utf-8 {"appKey":"c4e19b20d6a83f57e0c2b9d41a6f8e03","userId":"","ai":"{{request.ai}}","idNum":"11010519491231002X","name":"张三"}""", _bodies.Single());
    }

    /// <summary>
    /// A missing code, a page of HTML and an empty body give a null code and no exception, unlike
    /// the error statuses below.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"0","msg":"no"}""", "0")]
    [InlineData("""{"msg":"no code"}""", null)]
    [InlineData("<html>busy</html>", null)]
    [InlineData("", null)]
    public async Task Any_answer_but_code_1_reads_as_not_verified(string answer, string? code)
    {
        _answer = answer;
        Assert.Equal(code, (await Service().Send(Service().Request("李四", "11010519491231002X"))).code);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(403)]
    public async Task An_error_status_is_no_verdict_even_with_code_1_in_its_body(int status)
    {
        // The default answer still says code 1, so only the status can cause the failure.
        _status = status;
        await Assert.ThrowsAsync<HttpRequestException>(() => Service().Send(Service().Request("李四", "11010519491231002X")));
    }

    [Fact]
    public async Task A_silent_or_missing_service_is_a_transport_failure()
    {
        // The held server accepts the request but stays silent, so the one-second limit ends it
        // with a TimeoutException; once disposed, it gives an HttpRequestException instead.
        _server.Hold = true;
        await Assert.ThrowsAsync<TimeoutException>(() => Service(timeoutSeconds: 1).Send(new VerifiegDataUrl()));
        _server.Hold = false;
        _server.Dispose();
        await Assert.ThrowsAsync<HttpRequestException>(() => Service().Send(new VerifiegDataUrl()));
    }

    /// <summary>
    /// A host without a scheme gets https and keeps its port. An explicit http address is refused
    /// unless it is loopback and allowed, and an empty host is refused outright.
    /// </summary>
    [Theory]
    [InlineData("verify.example.com", true, "https://verify.example.com/pavolet/api/v5/ios/antiaddiction/realname/verify")]
    [InlineData("https://verify.example.com:8443", false, "https://verify.example.com:8443/pavolet/api/v5/ios/antiaddiction/realname/verify")]
    [InlineData("http://verify.example.com", true, null)]  // plain HTTP only to the loopback address
    [InlineData("127.0.0.1:8080", false, "https://127.0.0.1:8080/pavolet/api/v5/ios/antiaddiction/realname/verify")]
    [InlineData("http://127.0.0.1:8080", false, null)]     // and only when allowed
    [InlineData("", true, null)]
    public void Only_secure_endpoints_are_used(string host, bool allowHttp, string? endpoint)
    {
        // Only builds the address and sends nothing. The empty host is passed on as it is, because
        // the helper replaces null alone with the test server.
        var service = Service(host, allowHttp);
        if (endpoint is null) Assert.Throws<InvalidOperationException>(() => service.Endpoint());
        else Assert.Equal(endpoint, service.Endpoint().ToString());
    }
}
