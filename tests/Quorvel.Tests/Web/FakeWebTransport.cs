/*
 * Puts a replaceable delegate behind the transport interface, so a test decides each reply, delay
 * or exception; until one is set, requests get status 200 and an empty body.
 */
using System.Collections.Concurrent;
using Quorvel.Engine.Web;

namespace Quorvel.Tests.Web;

/// <summary>Answers from a handler instead of the network, and records what was asked.</summary>
public sealed class FakeWebTransport : IWebTransport
{
    public Func<Uri, CancellationToken, Task<WebReply>> Handler = (_, _) => Task.FromResult(new WebReply(200, Array.Empty<byte>()));
    public ConcurrentQueue<Uri> Requests { get; } = new();
    public NetworkReach Reachability { get; set; } = NetworkReach.ViaLocalArea;

    public Task<WebReply> GetAsync(Uri address, int maxBytes, CancellationToken cancel)
    {
        // Recorded before the handler runs, so a request counts even when the handler throws or
        // blocks.
        Requests.Enqueue(address);
        return Handler(address, cancel);
    }

    public static Func<Uri, CancellationToken, Task<WebReply>> Answer(int status, byte[] body) =>
        (_, _) => Task.FromResult(new WebReply(status, body));
}
