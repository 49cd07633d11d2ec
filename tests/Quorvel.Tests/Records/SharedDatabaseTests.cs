/*
 * Checks that two server processes share their state through the database alone: each gets its own
 * port and data directory, and only the connection string is common. The test writes through the
 * first process and reads through the second, and the other way round for the outcome of the run.
 * ServerProcess starts the program, waits until it answers, gathers its output and ends it through
 * Signals.
 */
using System.Diagnostics;
using System.Text.Json;
using static Quorvel.Tests.Records.Api;

namespace Quorvel.Tests.Records;

/// <summary>
/// Two records server processes on one PostgreSQL database, as behind a load balancer: what one
/// is told, the other answers, and a run queued on one is checked by the other.
/// </summary>
public sealed class SharedDatabaseTests
{
    [Fact]
    public async Task Two_server_processes_on_one_database_see_each_others_players_runs_and_boards()
    {
        string postgres = await PostgresCluster.NewDatabaseAsync();
        // The first only answers; the second checks the runs as well.
        await using var first = await ServerProcess.StartAsync(postgres, workers: 0);
        await using var second = await ServerProcess.StartAsync(postgres, workers: 1);

        var ann = await RegisterAsync(first.Client, "Ann");
        // The second has read the empty board before the run arrives.
        Assert.Equal(0, (await GetAsync(second.Client, "/boards/level0")).Body.GetProperty("total").GetInt32());
        // The name was registered at the first process and in another case, so the conflict can
        // only be found through the shared database.
        Assert.Equal(409, (int)(await second.Client.PostAsync("/players", System.Net.Http.Json.JsonContent.Create(new { name = "ann" }))).StatusCode);
        var (status, queued) = await SubmitAsync(first.Client, ann, HonestReplay.Level0);
        Assert.Equal(202, status);
        string id = queued.GetProperty("id").GetString()!;
        // The first process has no workers, so an outcome from it means that it reads what the
        // second one wrote.
        var outcome = await OutcomeAsync(first.Client, id);
        Assert.Equal("accepted", outcome.GetProperty("status").GetString());
        // The board's version is read again within a tenth of a second.
        JsonElement board = default;
        // If the row has not appeared after 30 seconds, the loop ends without an error and the
        // Single below fails. Ann's token was issued by the first process, and the "me" check
        // requires the second to recognise it.
        for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromSeconds(30); await Task.Delay(50))
        {
            board = (await GetAsync(second.Client, "/boards/level0", ann)).Body;
            if (board.GetProperty("total").GetInt32() == 1) break;
        }
        var row = Assert.Single(board.GetProperty("rows").EnumerateArray());
        Assert.Equal(id, row.GetProperty("runId").GetString());
        Assert.True(row.GetProperty("me").GetBoolean());
        Assert.Equal(HonestReplay.Level0, await second.Client.GetByteArrayAsync($"/runs/{id}/replay"));
        Assert.Contains("accepted", second.Output);
    }

    /// <summary>The server program started on its own, on a free port of 127.0.0.1; stopped with SIGTERM.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Written by the handlers of both output streams, which run on other threads, and read
        /// through Output. Each access takes the lock on the builder itself.
        /// </summary>
        private readonly System.Text.StringBuilder _output = new();
        private readonly string _dataDir;

        private ServerProcess(Process process, string dataDir, Uri address)
        {
            _process = process;
            _dataDir = dataDir;
            Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
        }

        public HttpClient Client { get; }

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        /// <summary>
        /// Returns only once /health has answered with success, so callers can send requests
        /// straight away. The port is chosen before the start because both the server's arguments
        /// and the client's address need it.
        /// </summary>
        public static async Task<ServerProcess> StartAsync(string postgres, int workers)
        {
            int port = PostgresCluster.FreePort();
            string dataDir = Path.Combine(Path.GetTempPath(), "quorvel-records-" + Guid.NewGuid().ToString("N")[..10]);
            var start = new ProcessStartInfo(DotnetHost.Path()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { RecordsHost.ServerPath, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, $"--Records:Workers={workers}", "--Records:PollMilliseconds=50" })
                start.ArgumentList.Add(a);
            // The connection string goes by the environment, never on the command line.
            start.Environment["QUORVEL_RECORDS_PG"] = postgres;
            var process = Process.Start(start)!;
            var server = new ServerProcess(process, dataDir, new Uri($"http://127.0.0.1:{port}"));
            // The handlers are attached before reading begins, so no early line is missed. Both
            // streams must be read continuously, or a full pipe would block the server.
            process.OutputDataReceived += (_, e) => { lock (server._output) server._output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (server._output) server._output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // A refused connection only means that the server is not listening yet, so it is tried
            // again after 100 ms. A process that has ended, or two minutes without success, fails
            // the test with the output so far.
            for (var clock = Stopwatch.StartNew(); ; await Task.Delay(100))
            {
                Assert.False(process.HasExited, "the server ended: " + server.Output);
                try
                {
                    if ((await server.Client.GetAsync("/health")).IsSuccessStatusCode) return server;
                }
                catch (HttpRequestException) { }
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(2), "the server did not answer: " + server.Output);
            }
        }

        /// <summary>
        /// Asks the process to stop and gives it 30 seconds, after which it is killed together with
        /// its child processes. The data directory is deleted last because the server may use it
        /// until it exits, and a failed deletion does not fail the test.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Client.Dispose();
            if (!_process.HasExited)
            {
                Quorvel.Tests.Records.Signals.Terminate(_process.Id);
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                try { await _process.WaitForExitAsync(wait.Token); }
                catch (OperationCanceledException) { _process.Kill(true); }
            }
            _process.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}

/// <summary>SIGTERM, as a service manager stops a server.</summary>
internal static class Signals
{
    /// <summary>
    /// Binds the C library's kill function, so this works only on Unix-like systems.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// 15 is the number of SIGTERM. The result is not looked at; the caller waits for the exit
    /// instead.
    /// </summary>
    public static void Terminate(int pid) => Kill(pid, 15);
}
