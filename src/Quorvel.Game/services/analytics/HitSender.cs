using System.Collections.Concurrent;
using System.Globalization;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Services.Analytics;

/// <summary>
/// Sends analytics hits: each one is a GET that a worker thread starts, with a short timeout;
/// nothing waits for it, reads its answer or tries it again. At most <see cref="MaxInFlight"/> run
/// at once; the hits beyond them wait in a queue of <see cref="MaxQueued"/> and start as earlier
/// ones end, so a burst of screens all arrives; only a hit beyond the queue is dropped. The main thread only hands
/// the address over (no allocation), so a slow or dead collector costs the frame nothing. A hit
/// that fails is lost; the first failure is logged as a warning, and the next one only after a
/// hit has arrived again, so a dead collector writes one line however long the game runs.
/// </summary>
public sealed class HitSender : IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(3);
    /// <summary>Requests running at once; a hit beyond them waits for one to end.</summary>
    public const int MaxInFlight = 8;
    /// <summary>Hits that may wait for a request to end; one beyond them is dropped, as one that failed.</summary>
    public const int MaxQueued = 512;

    private readonly EngineLog _log;
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<string> _handOver = new();
    // Hits handed over that wait for a request to end (the worker's own).
    private readonly Queue<string> _waiting = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _closing = new();
    private readonly object _startGate = new();
    private Thread? _worker;
    private int _inFlight;
    private int _failing;
    // 1 from a hand-over until the worker starts draining: later hand-overs need not wake it again.
    private int _wakePending;
    private long _sent, _arrived, _failed;

    private readonly TimeSpan _timeout;

    /// <param name="timeout">How long a request may take; <see cref="RequestTimeout"/> when not given.</param>
    public HitSender(EngineLog log, TimeSpan? timeout = null)
    {
        _log = log;
        _timeout = timeout ?? RequestTimeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = _timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        _client = new HttpClient(handler) { Timeout = _timeout };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Quorvel/1.0");
    }

    /// <summary>Hits handed over so far.</summary>
    public long Sent => Interlocked.Read(ref _sent);
    /// <summary>Hits the collector answered with a 2xx status.</summary>
    public long Arrived => Interlocked.Read(ref _arrived);
    /// <summary>Hits lost: no answer, an error status, refused, timed out or dropped.</summary>
    public long Failed => Interlocked.Read(ref _failed);
    /// <summary>Requests still running.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Hands an absolute http or https address to the worker; returns at once.</summary>
    public void Send(string address)
    {
        if (_closing.IsCancellationRequested) return;
        if (_worker == null) StartWorker();
        Interlocked.Increment(ref _sent);
        _handOver.Enqueue(address);
        if (Interlocked.Exchange(ref _wakePending, 1) == 0) _wake.Release();
    }

    private void StartWorker()
    {
        lock (_startGate)
        {
            if (_worker != null) return;
            _worker = new Thread(Run) { IsBackground = true, Name = "analytics hits" };
            _worker.Start();
        }
    }

    private void Run()
    {
        try
        {
            while (!_closing.IsCancellationRequested)
            {
                _wake.Wait(_closing.Token);
                // Cleared before draining, so a hit handed over from here on wakes the worker again.
                Volatile.Write(ref _wakePending, 0);
                while (_handOver.TryDequeue(out var address))
                {
                    if (_waiting.Count < MaxQueued) _waiting.Enqueue(address);
                    else Failure(address, $"{MaxQueued} hits are already waiting to be sent");
                }
                while (_waiting.Count > 0 && Volatile.Read(ref _inFlight) < MaxInFlight)
                {
                    Interlocked.Increment(ref _inFlight);
                    _ = Fire(_waiting.Dequeue());
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task Fire(string address)
    {
        try
        {
            // The address goes out exactly as built: no re-escaping, no change of case in the %xx escapes.
            var uri = new Uri(address, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _closing.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 200 and < 300) Arrival();
            else Failure(address, "HTTP " + status.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception) when (_closing.IsCancellationRequested) { }
        catch (TaskCanceledException)
        {
            Failure(address, $"no answer within {_timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
        }
        catch (Exception ex)
        {
            Failure(address, ex.InnerException?.Message ?? ex.Message);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
            // A place is free: the worker starts the next waiting hit.
            if (!_closing.IsCancellationRequested) _wake.Release();
        }
    }

    private void Arrival()
    {
        Interlocked.Increment(ref _arrived);
        if (Interlocked.Exchange(ref _failing, 0) == 1) _log.Info("analytics: hits arrive again");
    }

    private void Failure(string address, string reason)
    {
        Interlocked.Increment(ref _failed);
        if (Interlocked.Exchange(ref _failing, 1) == 0)
            _log.Warning($"analytics: a hit to {Endpoint(address)} was lost ({reason}); further losses are not logged until a hit arrives");
    }

    // The query carries the client id: the log names only where the hits go.
    private static string Endpoint(string address)
    {
        int query = address.IndexOf('?');
        return query < 0 ? address : address[..query];
    }

    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        _client.Dispose();
    }
}
