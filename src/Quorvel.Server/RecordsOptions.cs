namespace Quorvel.Server;

/// <summary>
/// The server's settings: the "Records" section of the configuration (appsettings.json, the
/// environment as <c>Records__Workers</c>, the command line as <c>--Records:Workers=4</c>).
/// </summary>
public sealed class RecordsOptions
{
    /// <summary>The data folder: the SQLite database and the verifier's scratch files. <c>--data-dir</c> sets it.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty: SQLite in the data folder.</summary>
    public string Postgres { get; set; } = "";

    /// <summary>Verifications this process runs at once (each in a child process).</summary>
    public int Workers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Runs that may wait for their check in the whole database; past it a submission is turned away.</summary>
    public int QueueLimit { get; set; } = 1000;

    /// <summary>Real time one verification may take before its child is killed and the run refused.</summary>
    public double VerifyTimeoutSeconds { get; set; } = 120;

    /// <summary>Managed heap a verification may use, in MiB.</summary>
    public int VerifyMemoryMiB { get; set; } = 512;

    /// <summary>How often an idle worker looks at the queue, in milliseconds.</summary>
    public int PollMilliseconds { get; set; } = 250;

    /// <summary>The largest replay accepted, in bytes (ten minutes of a busy run fit several times over).</summary>
    public int MaxReplayBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>The largest user level file, in bytes.</summary>
    public int MaxLevelBytes { get; set; } = 1024 * 1024;

    /// <summary>Requests one address may make per window.</summary>
    public int AddressRequestsPerWindow { get; set; } = 600;

    /// <summary>Requests one token may make per window.</summary>
    public int TokenRequestsPerWindow { get; set; } = 300;

    /// <summary>Runs one token may submit per window.</summary>
    public int SubmitsPerWindow { get; set; } = 30;

    /// <summary>The rate limits' window, in seconds.</summary>
    public double RateWindowSeconds { get; set; } = 60;

    /// <summary>
    /// How long a board's version, once read, is trusted before it is read again: another
    /// process's change to a board shows within this time (this process's own at once). Zero reads
    /// it for every request.
    /// </summary>
    public int BoardFreshMilliseconds { get; set; } = 100;

    /// <summary>Log one JSON object per line instead of plain lines.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>The program a verification starts: a .dll is started with the dotnet host; empty: this server itself.</summary>
    public string VerifierPath { get; set; } = "";
}
