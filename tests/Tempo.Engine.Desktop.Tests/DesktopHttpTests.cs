/*
 * Runs DesktopHttp against a real local server, and checks that trouble comes back as an
 * HttpResult and not as an exception. An answer with any tested status, 503 included, is not a
 * network error; a refused connection, a timeout or an unusable request is. Each test gets its own
 * server and client, sets the server's answer before asking, and waits through Within.
 */
using Tempo.Tests;

namespace Tempo.Engine.Desktop.Tests;

public sealed class DesktopHttpTests : IDisposable
{
    readonly LocalHttpServer server = new();
    readonly DesktopHttp http = new();

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    // Every request must end on its own; this only keeps a broken build from hanging the run.
    static async Task<HttpResult> Within(Task<HttpResult> request)
    {
        // WhenAny returns whichever task ends first without throwing. Awaiting the request
        // afterwards yields its result, or rethrows its exception so the test shows the real
        // cause.
        var first = await Task.WhenAny(request, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == request, "the request did not end");
        return await request;
    }

    [Fact]
    public async Task A_get_returns_the_status_and_the_headers_as_sent()
    {
        server.headers.Add(("Date", "Thu, 17 Dec 2026 17:44:12 GMT"));
        // The comma checks that a value which looks like a list comes back as one string.
        server.headers.Add(("X-Tempo-Test", "a, b"));

        var result = await Within(http.Get(server.url + "time?x=1", TimeSpan.FromSeconds(10)));

        Assert.False(result.isNetworkError, result.error);
        Assert.Equal(200, result.status);
        // Sent as "Date" and asked for as "date": the lookup must ignore case.
        Assert.Equal("Thu, 17 Dec 2026 17:44:12 GMT", result.GetHeader("date"));
        Assert.Equal("a, b", result.GetHeader("X-Tempo-Test"));
        // The test server's body is the two letters "ok".
        Assert.Equal("2", result.GetHeader("Content-Length"));
        Assert.Null(result.GetHeader("Missing"));
        // The server stores the request head before it answers, so the head is there once the
        // result has arrived.
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("GET /time?x=1 HTTP/1.1", request);
    }

    [Fact]
    public async Task A_server_error_is_an_answer_not_a_network_error()
    {
        server.status = 503;
        var result = await Within(http.Get(server.url, TimeSpan.FromSeconds(10)));
        Assert.False(result.isNetworkError);
        Assert.Equal(503, result.status);
    }

    [Fact]
    public async Task A_refused_connection_is_a_network_error()
    {
        // ClosedPort opens a listener on a free port and stops it again, so nothing should be
        // listening when the request is made.
        var result = await Within(http.Get($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/", TimeSpan.FromSeconds(10)));
        Assert.True(result.isNetworkError);
        Assert.Equal(0, result.status);
        Assert.Empty(result.headers);
        Assert.False(string.IsNullOrEmpty(result.error));
    }

    [Fact]
    public async Task A_server_that_never_answers_gives_a_network_error_at_the_timeout()
    {
        // One answered request first, so the short timeout below is spent waiting for an answer and
        // not on the client's first connection (code loading on a busy machine).
        Assert.False((await Within(http.Get(server.url, TimeSpan.FromSeconds(10)))).isNetworkError);
        // Must follow the first answer, since the server reads this flag while serving each
        // request. That answer closed its connection, so the next request opens a new one.
        server.silent = true;
        var request = http.Get(server.url, TimeSpan.FromMilliseconds(300));
        // Get has to return a pending task at once and not block its caller until the timeout.
        Assert.False(request.IsCompleted);

        var result = await Within(request);

        Assert.True(result.isNetworkError);
        // The message gives the timeout in seconds, so 300 ms reads as 0.3 s.
        Assert.Contains("no answer within 0.3 s", result.error);
        // The request reached the server, which may get round to reading it a moment later.
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Length == 2, TimeSpan.FromSeconds(10)), "the request never reached the server");
    }

    /// <summary>
    /// Bad arguments must come back as a result as well: Get may not throw for an unusable address,
    /// another scheme, or a timeout of zero or less. The port in these addresses does not matter,
    /// as the error text must name the bad argument and not a failed connection.
    /// </summary>
    [Theory]
    [InlineData("not an address", 5000, "not an http or https address")]
    [InlineData("ftp://127.0.0.1/file", 5000, "not an http or https address")]
    [InlineData("http://127.0.0.1/", 0, "the timeout must be positive")]
    [InlineData("http://127.0.0.1/", -1, "the timeout must be positive")]
    public async Task A_request_that_cannot_be_made_is_a_network_error(string url, int timeoutMs, string error)
    {
        var result = await Within(http.Get(url, TimeSpan.FromMilliseconds(timeoutMs)));
        Assert.True(result.isNetworkError);
        Assert.Contains(error, result.error);
    }
}
