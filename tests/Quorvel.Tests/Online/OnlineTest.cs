namespace Quorvel.Tests.Online;

/// <summary>What every records test has: a records server on the loopback address and a data folder of its own, both gone afterwards.</summary>
public abstract class OnlineTest : IDisposable
{
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-online-" + Guid.NewGuid().ToString("N"));
    protected readonly ContractServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
