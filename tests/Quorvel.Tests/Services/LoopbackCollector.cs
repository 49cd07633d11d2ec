using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Services;

/// <summary>
/// A collector on the loopback address that records the request line of every GET as it arrives.
/// An answering one replies 200 with an empty body; a silent one reads the request and never answers.
/// </summary>
public sealed class LoopbackCollector : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly BlockingCollection<string> _arrived = new();
    private readonly ConcurrentBag<TcpClient> _held = new();
    private readonly bool _answer;

    public LoopbackCollector(bool answer = true)
    {
        _answer = answer;
        _listener.Start();
        _ = Accept();
    }

    /// <summary>"http://127.0.0.1:PORT": what the analytics host setting holds.</summary>
    public string Host => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The path and query of every request so far, in the order they arrived.</summary>
    public IReadOnlyList<string> Requests => _arrived.ToArray();

    /// <summary>The next request's path and query, or null when none arrives in time.</summary>
    public string? Next(int timeoutMs = 5000) => _arrived.TryTake(out var r, timeoutMs) ? r : null;

    /// <summary>A host on which nothing listens: every connection is refused.</summary>
    public static string RefusingHost()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    private async Task Accept()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
    }

    private async Task Serve(TcpClient client)
    {
        _held.Add(client);
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII);
            while (!_stop.IsCancellationRequested)
            {
                var line = await reader.ReadLineAsync(_stop.Token);
                if (line == null) return;
                // Headers up to the empty line; a GET has no body.
                string? header;
                do header = await reader.ReadLineAsync(_stop.Token);
                while (!string.IsNullOrEmpty(header));
                var parts = line.Split(' ');
                _arrived.Add(parts.Length >= 2 ? parts[1] : line);
                if (!_answer) continue;
                var reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n");
                await stream.WriteAsync(reply, _stop.Token);
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _held) c.Dispose();
    }
}
