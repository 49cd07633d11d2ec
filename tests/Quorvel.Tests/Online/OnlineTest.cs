using System.Net;
using System.Net.Sockets;
using Quorvel.Tests.Records;

namespace Quorvel.Tests.Online;

/// <summary>What every records test has: a data folder of its own, gone afterwards, and a way to start a real records server (SQLite) on the loopback address.</summary>
public abstract class OnlineTest : IDisposable
{
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-online-" + Guid.NewGuid().ToString("N"));

    /// <summary>A records server in this process; its checks run in copies of the game, as in production.</summary>
    protected static RecordsHost Serve(int port = 0, string? dataDir = null) =>
        RecordsHost.StartAsync(Store.Sqlite, dataDir: dataDir, keep: dataDir != null, port: port).GetAwaiter().GetResult();

    protected static string AddressOf(RecordsHost host) => host.Client.BaseAddress!.GetLeftPart(UriPartial.Authority);

    /// <summary>A port nothing listens on now.</summary>
    protected static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public virtual void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
