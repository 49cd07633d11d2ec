using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Web;

/// <summary>
/// A small HTTP server on the loopback address for tests that go through the real network
/// stack: it answers GETs from a table of paths (404 for the rest) and records each request's
/// path and query as it arrives. One connection at a time, closed after each answer.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (string ContentType, byte[] Body)> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>"http://127.0.0.1:PORT", without a final slash.</summary>
    public string Address => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The path and query of every request, in the order they arrived.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => Address + path;

    public LoopbackServer Serve(string path, string contentType, byte[] body)
    {
        _routes[path] = (contentType, body);
        return this;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try { await Answer(client.GetStream()); }
                catch (IOException) { }
            }
        }
    }

    private async Task Answer(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        // The request head ends with an empty line.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
        {
            if (await stream.ReadAsync(buffer, _stop.Token) == 0) return;
            head.Append((char)buffer[0]);
        }
        var requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        string target = requestLine.Length > 1 ? requestLine[1] : "/";
        Requests.Enqueue(target);
        string path = target.Split('?')[0];
        var (status, type, body) = _routes.TryGetValue(path, out var route)
            ? ("200 OK", route.ContentType, route.Body)
            : ("404 Not Found", "text/plain", Encoding.ASCII.GetBytes("not found"));
        var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(answer, _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
