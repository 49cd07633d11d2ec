/*
 * Fetches web addresses into memory under a byte cap and reports how the machine is connected. The
 * two jobs share no state: GetAsync uses only the pooled client, while Reachability uses only an
 * answer cached under a lock and renewed by Probe, which hands the interface list to Classify.
 * Failures of a fetch leave as exceptions, which WebAccess turns into error texts. Dispose ends
 * the client, so no fetch may start after it.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace Quorvel.Engine.Web;

/// <summary>The desktop's transport: one shared HttpClient; reachability from the network interfaces.</summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private static readonly TimeSpan ReachabilityLifetime = TimeSpan.FromSeconds(1);

    private readonly HttpClient _client;
    private readonly object _reachGate = new();
    private NetworkReach _reach;
    /// <summary>
    /// The minimum date makes the first read of Reachability probe, since no answer is cached yet.
    /// </summary>
    private DateTime _reachAt = DateTime.MinValue;

    public HttpWebTransport()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects stay on http and https, and never go from https down to http.
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Each call has its own timeout (WebAccess); the client's own is off.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Quorvel/1.0");
    }

    public async Task<WebReply> GetAsync(Uri address, int maxBytes, CancellationToken cancel)
    {
        // Returns once the headers are in; by default the client would buffer the whole body
        // before the cap below could act.
        using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        // An answer without a declared length gives null here, which compares as false, so the
        // loop below must count too.
        if (response.Content.Headers.ContentLength > maxBytes) throw new IOException($"the answer is larger than {maxBytes} bytes");
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                // Checked before the write, so the buffer never exceeds the cap: with 65536, a
                // body of exactly 65536 bytes passes and one more byte throws.
                if (body.Length + n > maxBytes) throw new IOException($"the answer is larger than {maxBytes} bytes");
                body.Write(chunk, 0, n);
            }
            // A status such as 404 is returned with its body, not thrown; WebAccess.Fetch decides
            // what counts as failure.
            return new WebReply((int)response.StatusCode, body.ToArray());
        }
    }

    public NetworkReach Reachability
    {
        get
        {
            // Held during the probe as well, so callers arriving together wait and share one
            // answer.
            lock (_reachGate)
            {
                var now = DateTime.UtcNow;
                if (now - _reachAt < ReachabilityLifetime) return _reach;
                _reach = Probe();
                _reachAt = now;
                return _reach;
            }
        }
    }

    private static NetworkReach Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReach.NotReachable;
            return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus)));
        }
        catch (NetworkInformationException)
        {
            return NetworkReach.NotReachable;
        }
    }

    /// <summary>Any working interface but loopback and tunnels counts as a local network; a working mobile one alone, as carrier data.</summary>
    internal static NetworkReach Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        bool carrier = false;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            // A mobile interface is only remembered, as a later one may be local: Ppp then
            // Ethernet, both up, gives ViaLocalArea.
            if (type is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier = true;
            else return NetworkReach.ViaLocalArea;
        }
        return carrier ? NetworkReach.ViaCarrierData : NetworkReach.NotReachable;
    }

    public void Dispose() => _client.Dispose();
}
