namespace Quorvel.Engine.Web;

/// <summary>An answer to a GET: the status code and the whole body.</summary>
public readonly record struct WebReply(int StatusCode, byte[] Body);

/// <summary>
/// How <see cref="WebAccess"/> reaches the network: <see cref="HttpWebTransport"/> on the desktop, a fake in tests.
/// Called on worker threads, never on the main thread.
/// </summary>
public interface IWebTransport
{
    /// <summary>
    /// GETs <paramref name="address"/> (always http or https). Throws on a failure of the transport, on a body
    /// longer than <paramref name="maxBytes"/>, and when <paramref name="cancel"/> fires.
    /// </summary>
    Task<WebReply> GetAsync(Uri address, int maxBytes, CancellationToken cancel);

    /// <summary>The network reachability now; cheap enough for a check every few seconds.</summary>
    NetworkReach Reachability { get; }
}
