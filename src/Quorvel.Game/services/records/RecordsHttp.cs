using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Quorvel.Game.Services.Records;

/// <summary>An answer of the records server: the status, the body (read up to a cap) and its ETag.</summary>
public readonly record struct RecordsReply(int Status, byte[] Body, string? ETag);

/// <summary>
/// The records server's HTTP: one client, a timeout on every call, answers read up to a cap and
/// dropped whole beyond it. Called on worker threads only. The token goes in the Authorization
/// header and nowhere else; a failure is a short text that never carries it.
/// </summary>
public sealed class RecordsHttp : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _client;
    private readonly Uri _server;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _closing = new();

    public RecordsHttp(string server, TimeSpan? timeout = null)
    {
        _server = new Uri(server.TrimEnd('/') + "/", UriKind.Absolute);
        _timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            // An answer that sends the game elsewhere is not followed: the server is the one address.
            AllowAutoRedirect = false,
            ConnectTimeout = _timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
        };
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Quorvel/1.0");
    }

    /// <summary>The server, for the log: scheme, host and port.</summary>
    public string Server => _server.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Sends one request. <paramref name="path"/> is relative to the server ("runs/abc"); the body, when
    /// given, goes with its content type. Throws <see cref="RecordsException"/> for no answer, a timeout or
    /// an answer larger than <paramref name="maxBytes"/>.
    /// </summary>
    public async Task<RecordsReply> SendAsync(HttpMethod method, string path, string? token, byte[]? body, string? contentType,
        int maxBytes, string? ifNoneMatch = null)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        cancel.CancelAfter(_timeout);
        using var request = new HttpRequestMessage(method, new Uri(_server, path));
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType ?? "application/octet-stream");
        }
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength > maxBytes) throw new RecordsException($"the answer is larger than {maxBytes} bytes");
            var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                using var read = new MemoryStream();
                var chunk = new byte[16 * 1024];
                int n;
                while ((n = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
                {
                    if (read.Length + n > maxBytes) throw new RecordsException($"the answer is larger than {maxBytes} bytes");
                    read.Write(chunk, 0, n);
                }
                string? etag = response.Headers.ETag?.ToString();
                return new RecordsReply((int)response.StatusCode, read.ToArray(), etag);
            }
        }
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            throw new RecordsException("the game is closing");
        }
        catch (OperationCanceledException)
        {
            throw new RecordsException($"no answer within {_timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException ex)
        {
            throw new RecordsException(ex.InnerException?.Message ?? ex.Message);
        }
        catch (IOException ex)
        {
            throw new RecordsException(ex.Message);
        }
    }

    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        _client.Dispose();
    }
}

/// <summary>The records server could not be reached, or answered what the game cannot use.</summary>
public sealed class RecordsException : Exception
{
    public RecordsException(string message, bool noName = false) : base(message) => NoName = noName;

    /// <summary>Nothing was sent: the player has no name yet to register with.</summary>
    public bool NoName { get; }
}
