using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tempo.Tests;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests: answers every request with <see cref="status"/> and
/// <see cref="headers"/> (or never answers when <see cref="silent"/>), and keeps each request's
/// head so tests can see what was asked.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public int status = 200;
    public readonly List<(string name, string value)> headers = new();
    /// <summary>Accept the connection, read the request, then say nothing.</summary>
    public bool silent;

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<string> requests = new();
    readonly List<TcpClient> open = new();

    public LocalHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string url => $"http://127.0.0.1:{port}/";

    /// <summary>The request heads received so far (request line and header lines).</summary>
    public string[] Requests { get { lock (requests) return requests.ToArray(); } }

    /// <summary>A port on 127.0.0.1 where nothing listens: connecting is refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            lock (open) open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            lock (requests) requests.Add(head.ToString()[..head.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal)]);
            if (silent)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            var answer = new StringBuilder();
            answer.Append($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\n");
            foreach (var (name, value) in headers) answer.Append($"{name}: {value}\r\n");
            answer.Append("Content-Length: 2\r\nConnection: close\r\n\r\nok");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer.ToString()), stop.Token);
            await stream.FlushAsync(stop.Token);
        }
        catch (Exception) { /* the test has moved on */ }
        finally
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (open) foreach (var c in open) c.Dispose();
    }
}
