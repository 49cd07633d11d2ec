using System.Globalization;
using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;

namespace Quorvel.Engine.Web;

/// <summary>
/// Web downloads of text and pictures that a sequence can wait for, fire-and-forget GETs, and the
/// network reachability. Nothing here blocks a frame: the transport runs on worker threads and the
/// results come back through <see cref="EngineCore.Post"/>. Only http and https addresses are
/// accepted; any other is refused and logged. Failures are logged, never thrown at the caller.
/// </summary>
public sealed class WebAccess : IDisposable
{
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);
    /// <summary>The largest body a download accepts; promo pictures and texts are far smaller.</summary>
    public const int MaxDownloadBytes = 16 * 1024 * 1024;
    // A fire-and-forget answer is never read; this only bounds what is drained.
    private const int MaxSendAnswerBytes = 64 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly EngineCore _core;
    private readonly IWebTransport _transport;
    private readonly bool _ownsTransport;
    private readonly CancellationTokenSource _closing = new();
    private int _inFlight;

    /// <summary>Uses <paramref name="transport"/>, or a new <see cref="HttpWebTransport"/> when none is given.</summary>
    public WebAccess(EngineCore core, IWebTransport? transport = null)
    {
        _core = core;
        _ownsTransport = transport == null;
        _transport = transport ?? new HttpWebTransport();
    }

    /// <summary>Not reachable, through carrier data, or through a local network.</summary>
    public NetworkReach Reachability => _transport.Reachability;

    /// <summary>Requests and downloads still running.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public WebDownload DownloadText(string url, TimeSpan? timeout = null) => Download(url, picture: false, timeout ?? DownloadTimeout);

    /// <summary>Downloads a PNG picture and decodes it into an RGBA texture named after the address.</summary>
    public WebDownload DownloadPicture(string url, TimeSpan? timeout = null) => Download(url, picture: true, timeout ?? DownloadTimeout);

    /// <summary>Starts a GET that nothing waits for, with the <see cref="SendTimeout"/>.</summary>
    public void Send(string url) => Send(url, SendTimeout);

    /// <summary>Starts a GET that nothing waits for; its answer is dropped and a failure is logged.</summary>
    public void Send(string url, TimeSpan timeout)
    {
        if (!TryAccept(url, out var uri, out var refusal))
        {
            _core.Log.Error(refusal);
            return;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                var (_, error) = await Fetch(uri, timeout, MaxSendAnswerBytes).ConfigureAwait(false);
                if (error != null) _core.Log.Warning($"web: request to {Describe(uri)} failed: {error}");
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    private WebDownload Download(string url, bool picture, TimeSpan timeout)
    {
        var download = new WebDownload(url ?? "");
        if (!TryAccept(url, out var uri, out var refusal))
        {
            _core.Log.Error(refusal);
            download.Complete(0, null, "", null, refusal);
            return download;
        }
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            try
            {
                var (response, error) = await Fetch(uri, timeout, MaxDownloadBytes).ConfigureAwait(false);
                var bytes = response?.Body;
                string text = "";
                Texture? texture = null;
                if (error == null && bytes != null)
                {
                    if (!picture) text = DecodeText(bytes);
                    else
                    {
                        try { texture = PngCodec.DecodeTexture(bytes, url!); }
                        catch (PngFormatException ex) { error = "the picture cannot be read: " + ex.Message; }
                    }
                }
                if (error != null) _core.Log.Warning($"web: download of {Describe(uri)} failed: {error}");
                int status = response?.StatusCode ?? 0;
                _core.Post(() => download.Complete(status, bytes, text, texture, error));
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
        return download;
    }

    // Worker thread. The transport runs on a pool thread of its own, so that the timeout holds even for
    // one that blocks before it returns its task; it is also told to give up through the token.
    private async Task<(WebReply? Response, string? Error)> Fetch(Uri uri, TimeSpan timeout, int maxBytes)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        cancel.CancelAfter(timeout);
        try
        {
            var response = await Task.Run(() => _transport.GetAsync(uri, maxBytes, cancel.Token))
                .WaitAsync(timeout, _closing.Token).ConfigureAwait(false);
            return response.StatusCode is >= 200 and < 300
                ? (response, null)
                : (response, "HTTP " + response.StatusCode.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception ex) when (ex is TimeoutException or OperationCanceledException)
        {
            return (null, _closing.IsCancellationRequested
                ? "cancelled: the game is closing"
                : $"timed out after {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (Exception ex)
        {
            return (null, $"{ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            // The wait may end before the token's own timer fires: tell a transport still at work to stop.
            cancel.Cancel();
        }
    }

    /// <summary>True for an absolute http or https address with a host; otherwise the refusal to log.</summary>
    internal static bool TryAccept(string? url, out Uri uri, out string refusal)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!) && uri.Host.Length > 0
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            refusal = "";
            return true;
        }
        refusal = $"web: refused '{Shorten(url)}': only http and https addresses are accepted";
        return false;
    }

    // Addresses are logged without their query, which may carry a client id.
    private static string Describe(Uri uri) => uri.GetLeftPart(UriPartial.Path);

    private static string Shorten(string? s)
    {
        if (s == null) return "";
        int query = s.IndexOf('?');
        if (query >= 0) s = s[..query];
        return s.Length <= 80 ? s : s[..80] + "...";
    }

    private static string DecodeText(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Utf8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Cancels what is still running; downloads end as failed, on the main thread as usual.</summary>
    public void Dispose()
    {
        _closing.Cancel();
        if (_ownsTransport) (_transport as IDisposable)?.Dispose();
    }
}
