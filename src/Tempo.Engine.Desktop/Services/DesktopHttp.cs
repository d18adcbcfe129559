using System.Net;

namespace Tempo.Engine.Desktop;

/// <summary>
/// HTTP GET on the machine's network. Only the status and headers are read; the body is dropped.
/// Every failure (no route, refused, name not found, timeout, a bad address) comes back as a
/// network error; the returned task never faults and always ends within the timeout.
/// </summary>
public sealed class DesktopHttp : IHttp, IDisposable
{
    readonly HttpClient client;

    public DesktopHttp()
    {
        client = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own deadline
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Tempo/1.0");
    }

    public async Task<HttpResult> Get(string url, TimeSpan timeout)
    {
        // Name lookup and connecting start on the thread pool, never on the caller's frame.
        await Task.Yield();
        if (timeout <= TimeSpan.Zero)
            return Failure($"GET {url}: the timeout must be positive, not {timeout}");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Failure($"GET {url}: not an http or https address");

        if (timeout.TotalMilliseconds > int.MaxValue)
            return Failure($"GET {url}: the timeout {timeout} is too long");

        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // The raw texts as the server sent them: callers parse dates with an exact format.
            foreach (var h in response.Headers.NonValidated) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers.NonValidated) headers[h.Key] = string.Join(", ", h.Value);
            return new HttpResult { status = (int)response.StatusCode, headers = headers };
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failure($"GET {url}: no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            return Failure($"GET {url}: {Innermost(e).Message}");
        }
    }

    static Exception Innermost(Exception e) { while (e.InnerException != null) e = e.InnerException; return e; }

    static HttpResult Failure(string error) => new() { isNetworkError = true, error = error };

    public void Dispose() => client.Dispose();
}
