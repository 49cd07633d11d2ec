using System.Net.Sockets;
using Quorvel.Engine.Web;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services;

/// <summary>
/// Reachability as a real check: a TCP connection to the maker's web host (from the settings),
/// made on a worker with a timeout. Reading the state never waits: it gives the last result and,
/// when that is older than <see cref="Lifetime"/>, starts a new check. Until the first check has
/// ended, and always with no host set, the network counts as not reachable. A host that answers
/// is reached through carrier data when the machine's only working interface is a mobile one,
/// otherwise through a local network.
/// </summary>
public sealed class HostReachability : IReachability
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(2);

    private readonly string _host = "";
    private readonly int _port;
    private readonly Func<NetworkReach> _interfaces;
    private volatile Box _last = new(NetworkReach.NotReachable, DateTime.MinValue);
    private int _checking;

    private sealed record Box(NetworkReach State, DateTime At);

    /// <param name="webHost">Scheme and host, "https://www.example.com"; empty for none.</param>
    /// <param name="interfaces">The kind of network the machine's interfaces offer (the engine's web access).</param>
    public HostReachability(string webHost, Func<NetworkReach> interfaces)
    {
        _interfaces = interfaces;
        if (Uri.TryCreate(webHost, UriKind.Absolute, out var uri) && uri.Host.Length > 0)
        {
            _host = uri.Host;
            _port = uri.Port;
            StartCheck();
        }
    }

    /// <summary>The check now running, or the last one; for tests that wait for it.</summary>
    public Task Check { get; private set; } = Task.CompletedTask;

    public NetworkReach Reachability
    {
        get
        {
            var last = _last;
            if (_host.Length > 0 && DateTime.UtcNow - last.At > Lifetime) StartCheck();
            return last.State;
        }
    }

    private void StartCheck()
    {
        if (Interlocked.Exchange(ref _checking, 1) == 1) return;
        Check = Task.Run(async () =>
        {
            try { _last = new Box(await Probe().ConfigureAwait(false), DateTime.UtcNow); }
            finally { Volatile.Write(ref _checking, 0); }
        });
    }

    private async Task<NetworkReach> Probe()
    {
        try
        {
            using var cancel = new CancellationTokenSource(ConnectTimeout);
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(_host, _port, cancel.Token).ConfigureAwait(false);
            var kind = _interfaces();
            return kind == NetworkReach.NotReachable ? NetworkReach.ViaLocalArea : kind;
        }
        catch (Exception)
        {
            return NetworkReach.NotReachable;
        }
    }
}
