/*
 * Plays level0 once, then uses that recording to load a records server over HTTP and prints the
 * rates and waits. Verification is timed first, with every run submitted before any verdict is
 * awaited, and then single runs one after another; both use a server hosted inside this process.
 * Board reads follow on a database seeded directly and served by a child process. Both kinds of
 * server share one HTTP client base, take a port of their own and delete their data folder when
 * disposed. A refused run, an error status or a timeout throws and ends the whole benchmark, so
 * later figures are not reported.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Player;
using Quorvel.Game.Platform;
using Quorvel.Server;
using Quorvel.Server.Data;

namespace Quorvel.Bench;

/// <summary>
/// The records server on loopback under a bounded load: how fast its verifiers re-run runs, how
/// quickly a board of a million stored runs answers 200 readers at once (on SQLite, and on
/// PostgreSQL when <c>QUORVEL_TEST_PG</c> names a server), and how long a submitted run waits
/// for its verdict.
/// </summary>
public sealed class RecordsBench : IBench
{
    /// <summary>Runs on the board read; <c>QUORVEL_BENCH_BOARD_RUNS</c> takes fewer while working on a change.</summary>
    private static readonly int BoardRuns = int.TryParse(Environment.GetEnvironmentVariable("QUORVEL_BENCH_BOARD_RUNS"), out int n) && n > 0 ? n : 1_000_000;
    /// <summary>
    /// 200 readers of 25 reads each give 5,000 latencies a pass. The client's connection limit is
    /// derived from this number, so raising it raises that limit too.
    /// </summary>
    private const int Readers = 200;
    private const int ReadsPerReader = 25;

    /// <summary>
    /// Blocks because the benchmark interface is synchronous. GetResult rethrows the first
    /// exception itself, not wrapped in an AggregateException, so the message the caller prints is
    /// the real one.
    /// </summary>
    public void Run(Action<string, double, string> report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(Action<string, double, string> report)
    {
        // Recorded once, before any clock starts, so playing the level costs the measurements
        // nothing.
        var (honest, gameMs) = RecordLevel0();
        report("records: level0 run verified", gameMs, "ms of game time");

        foreach (int workers in new[] { 1, 4 })
        {
            // Each worker count gets a new server with an empty data folder; it is disposed at the
            // end of the pass, before the next one starts.
            await using var server = await Server.StartAsync(null, workers);
            const int perWorker = 4;
            var player = await server.RegisterAsync("bench");
            var clock = Stopwatch.StartNew();
            var ids = new List<string>();
            // Everything is queued up front, four runs per worker, so that workers have a backlog
            // while the clock runs. The submissions themselves count in the measured time.
            for (int i = 0; i < perWorker * workers; i++) ids.Add(await server.SubmitAsync(player, Variant(honest, i)));
            // Waiting in order of submission is enough: the loop ends only when the last verdict
            // is in, whatever order the verdicts came in.
            foreach (var id in ids) await server.OutcomeAsync(id);
            double seconds = clock.Elapsed.TotalSeconds;
            // Divided by the workers so that the two passes compare directly: 16 runs in 2 s on 4
            // workers is 16 / 2 / 4 = 2 runs per second each.
            double perSecond = ids.Count / seconds / workers;
            report($"records: verified runs per second ({workers} worker{(workers > 1 ? "s" : "")})", perSecond, "runs/s per worker");
            // Runs per second times the seconds of play in one run: 2 runs per second of a 30,000
            // ms run is 60 times real time.
            report($"records: verification speed ({workers} worker{(workers > 1 ? "s" : "")})", perSecond * gameMs / 1000, "× real time per worker (goal ≥ 20)");
        }

        await using (var server = await Server.StartAsync(null, 2))
        {
            var player = await server.RegisterAsync("bench");
            var waits = new List<double>();
            for (int i = 0; i < 12; i++)
            {
                // The next run is sent only after this one is accepted, so a wait holds no
                // queueing behind the bench's other runs. It covers the upload, the check and the
                // polling for the verdict.
                var clock = Stopwatch.StartNew();
                var id = await server.SubmitAsync(player, Variant(honest, 100 + i));
                await server.OutcomeAsync(id);
                waits.Add(clock.Elapsed.TotalMilliseconds);
            }
            report("records: submit to accepted p50", Percentile(waits, 0.50), "ms");
            report("records: submit to accepted p99", Percentile(waits, 0.99), "ms");
        }

        await BoardReads(report, "SQLite", null);
        if (Environment.GetEnvironmentVariable("QUORVEL_TEST_PG") is { Length: > 0 } pg) await BoardReads(report, "PostgreSQL", await NewPostgresDatabase(pg));
        else Console.WriteLine("records: board reads on PostgreSQL need QUORVEL_TEST_PG (a connection string to a server where databases can be made)");
    }

    /// <summary>
    /// p50 and p99 of board pages read by 200 readers at once from a board of a million runs: the
    /// top pages (offsets 0 to 180), then pages around a player (players placed all down the board).
    /// </summary>
    private static async Task BoardReads(Action<string, double, string> report, string kind, string? postgres)
    {
        // The board is filled straight in the database, then a server program of its own serves it,
        // so that the readers' load and the server's share no process.
        string dir = Path.Combine(Path.GetTempPath(), "quorvel-bench-records-" + Guid.NewGuid().ToString("N")[..8]);
        // Made for PostgreSQL too, since the server process is given it as its data folder in
        // either case.
        Directory.CreateDirectory(dir);
        using var db = postgres != null ? Database.Postgres(postgres) : Database.Sqlite(dir);
        // The tables must exist before the bulk seeding writes to them, and the server starts only
        // once the board is full.
        await Migrations.ApplyAsync(db, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        var seed = Stopwatch.StartNew();
        await BulkSeed.SeedAsync(db, "level0", BoardRuns);
        report($"records: seed {BoardRuns} runs ({kind})", seed.Elapsed.TotalSeconds, "s");
        await using var server = await ServerProcess.StartAsync(dir, postgres);
        // Writes through the same database the server process reads, so the runs placed below show
        // up on the board it serves.
        var store = new RecordsStore(db, TimeProvider.System);
        var placed = new List<(string Id, string Token)>();
        for (int i = 0; i < 20; i++)
        {
            var player = await server.RegisterAsync("placed-" + i);
            string run = Quorvel.Server.Api.Tokens.NewId();
            // The run's bytes are only its own id, not a replay. That works because nothing
            // verifies them: the server process has no workers, and the bench claims and accepts
            // the run itself.
            await store.AddRunAsync(run, player.Id, "level0", RunKind.Board, System.Text.Encoding.UTF8.GetBytes(run));
            var claimed = await store.ClaimAsync("bench", CancellationToken.None) ?? throw new InvalidOperationException("the run was not queued");
            // Finish times step by 6 s, from 20,000 ms for the first player to 20,000 + 19 × 6,000
            // = 134,000 ms for the last, which spreads them over the board.
            await store.AcceptAsync(claimed, 20_000 + i * 6_000);
            placed.Add(player);
        }

        // Runs all readers at once and returns the latencies of the second pass. The callback gets
        // the reader's number and the read's number, and must build a new request each time
        // because an HttpRequestMessage can be sent only once.
        async Task<List<double>> ReadAll(Func<int, int, HttpRequestMessage> ask)
        {
            // One slot per read, so readers write without a lock: reader 199's read 24 lands in
            // 199 × 25 + 24 = 4,999, the last slot. The second pass overwrites the first's values.
            var latencies = new double[Readers * ReadsPerReader];
            async Task Reader(int r)
            {
                for (int i = 0; i < ReadsPerReader; i++)
                {
                    using var request = ask(r, i);
                    var clock = Stopwatch.StartNew();
                    using var response = await server.Client.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    // Taken after the whole body has arrived and before the status check, so the
                    // figure is the full read.
                    latencies[r * ReadsPerReader + i] = clock.Elapsed.TotalMilliseconds;
                    if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{request.RequestUri}: {(int)response.StatusCode}");
                }
            }
            // A first pass opens the readers' connections and warms the server; the second is measured.
            await Task.WhenAll(Enumerable.Range(0, Readers).Select(Reader));
            await Task.WhenAll(Enumerable.Range(0, Readers).Select(Reader));
            return latencies.ToList();
        }

        // One reader alone: the cost of a read without any wait for the others.
        var alone = new List<double>();
        // Offsets cycle through 0, 20 and on to 180. The first 100 reads only warm things up; the
        // other 400 are kept.
        for (int i = 0; i < 500; i++)
        {
            var clock = Stopwatch.StartNew();
            using var response = await server.Client.GetAsync($"/boards/level0?offset={i % 10 * 20}&limit=20");
            await response.Content.ReadAsByteArrayAsync();
            if (i >= 100) alone.Add(clock.Elapsed.TotalMilliseconds);
        }
        report($"records: board read alone p50 ms ({kind})", Percentile(alone, 0.50), "ms");
        report($"records: board read alone p99 ms ({kind})", Percentile(alone, 0.99), "ms");

        // Readers start on different pages and move on with each read: reader 3's read 9 asks for
        // (3 + 9) % 10 × 20 = offset 40.
        var top = await ReadAll((r, i) => new HttpRequestMessage(HttpMethod.Get, $"/boards/level0?offset={(r + i) % 10 * 20}&limit=20"));
        report($"records: board read p50 ms ({kind}, {Readers} readers, {BoardRuns} runs)", Percentile(top, 0.50), "ms");
        report($"records: board read p99 ms ({kind}, {Readers} readers, {BoardRuns} runs)", Percentile(top, 0.99), "ms (goal ≤ 10)");
        var around = await ReadAll((r, i) =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, "/boards/level0?around=me&limit=20");
            // The token decides whose surroundings are read, so readers rotate through the 20
            // placed players: reader 19's read 3 is player 22 % 20 = 2.
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", placed[(r + i) % placed.Count].Token);
            return request;
        });
        report($"records: board around-me read p50 ms ({kind}, {Readers} readers)", Percentile(around, 0.50), "ms");
        report($"records: board around-me read p99 ms ({kind}, {Readers} readers)", Percentile(around, 0.99), "ms");
    }

    /// <summary>
    /// Nearest-rank percentile: a value that was really measured, with no interpolation. Of 12
    /// waits, p50 is index ceil(6) - 1 = 5, the sixth smallest, and p99 is index ceil(11.88) - 1 =
    /// 11, the largest. The list must not be empty.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    /// <summary>The built-in player's run of level0, as this build stamps it, and its finish time.</summary>
    private static (ReplayRun Run, int Ms) RecordLevel0()
    {
        // Preferences, the autoplay request and the game version are all set before the scene
        // loads, so the run is played and recorded under them from its start.
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick: true);
        var core = BenchGame.Boot(prefs: prefs, services: c => c.Services.Set(new Quorvel.Game.Player.AutoplayRequest()));
        var session = TrialSession.Of(core);
        session.GameVersion = GameVersion.Replay;
        core.LoadScene("level0");
        // Steps the game until a finish is recorded; the limit keeps a player that gets stuck from
        // hanging the bench.
        if (!core.RunUntil(() => session.LastFinish != null, 60 * 600)) throw new InvalidOperationException("the built-in player did not finish level0");
        return (session.LastFinish!.Replay, session.LastFinish.Milliseconds);
    }

    /// <summary>The same run with a stored preference of no meaning added: other bytes, the same play.</summary>
    private static byte[] Variant(ReplayRun run, int n)
    {
        // Encoding and decoding makes a separate copy, so the shared recording's header stays
        // untouched and every variant differs from it by this one preference.
        var copy = ReplayFile.Decode(ReplayFile.Encode(run));
        copy.Header.Prefs["bench-variant"] = PrefValue.Of(n);
        return ReplayFile.Encode(copy);
    }

    /// <summary>
    /// Makes a new database on the given server and returns the same connection string pointed at
    /// it, so each bench starts from an empty board.
    /// </summary>
    private static async Task<string> NewPostgresDatabase(string admin)
    {
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(admin);
        string name = "quorvel_bench_" + Guid.NewGuid().ToString("N")[..10];
        await using (var c = new Npgsql.NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            // CREATE DATABASE takes no parameters, so the name goes into the text; it is a fixed
            // prefix and ten hex digits, which need no quoting.
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", c);
            await create.ExecuteNonQueryAsync();
        }
        builder.Database = name;
        return builder.ConnectionString;
    }

    /// <summary>A records server on 127.0.0.1 as the readers and submitters reach it.</summary>
    internal abstract class ServerClient
    {
        /// <summary>
        /// The limit of 208 connections lets all 200 readers have one each, so a latency does not
        /// include waiting in the client for a free connection.
        /// </summary>
        protected ServerClient(Uri address) =>
            Client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Readers + 8 }) { BaseAddress = address, Timeout = TimeSpan.FromMinutes(3) };

        public HttpClient Client { get; }

        /// <summary>
        /// The id is what the store files runs under; the token is what later requests send as
        /// their Bearer credential.
        /// </summary>
        public async Task<(string Id, string Token)> RegisterAsync(string name)
        {
            var response = await Client.PostAsJsonAsync("/players", new { name });
            var body = await response.Content.ReadFromJsonAsync<JsonElement>();
            return (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
        }
    }

    /// <summary>The server program on its own, on a free port of 127.0.0.1, with no verifiers; stopped at the end.</summary>
    private sealed class ServerProcess : ServerClient, IAsyncDisposable
    {
        private readonly Process _process;
        private readonly string _dir;

        private ServerProcess(Process process, string dir, Uri address) : base(address)
        {
            _process = process;
            _dir = dir;
        }

        public static async Task<ServerProcess> StartAsync(string dir, string? postgres)
        {
            // Port 0 makes the system pick a free port. The listener is stopped again so that the
            // child process can bind that port.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            // Prefers the dotnet host that launched the bench, when the variable names it, over
            // the one found on the PATH.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            };
            // Zero workers leave queued runs for the bench to claim. The request limits are far
            // above the roughly 20,000 reads that come from this one address, so that throttling
            // does not enter the figures.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quorvel.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir,
                "--Records:Workers=0", "--Records:AddressRequestsPerWindow=10000000", "--Records:TokenRequestsPerWindow=10000000", "--Logging:LogLevel:Default=Warning" })
                start.ArgumentList.Add(a);
            if (postgres != null) start.Environment["QUORVEL_RECORDS_PG"] = postgres;
            var process = Process.Start(start)!;
            // Both redirected streams have to be read, or the child would block once a pipe filled
            // up. Standard output is dropped and errors are passed on.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new ServerProcess(process, dir, new Uri($"http://127.0.0.1:{port}"));
            // Asks for the health page every 100 ms for up to two minutes. A refused connection
            // only means it is not listening yet, while a process that has exited ends the wait at
            // once.
            for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromMinutes(2); await Task.Delay(100))
            {
                if (process.HasExited) throw new InvalidOperationException("the server ended at start");
                try
                {
                    if ((await server.Client.GetAsync("/health")).IsSuccessStatusCode) return server;
                }
                catch (HttpRequestException) { }
            }
            throw new TimeoutException("the server did not answer");
        }

        public async ValueTask DisposeAsync()
        {
            Client.Dispose();
            // The process must be gone before its folder is deleted, since it holds the data files
            // open. A folder that still cannot be removed is left behind without failing the
            // bench.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
            _process.Dispose();
            try { Directory.Delete(_dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A records server in this process on a free port of 127.0.0.1, its data in a temporary folder.</summary>
    internal sealed class Server : ServerClient, IAsyncDisposable
    {
        private readonly WebApplication _app;
        private readonly string _dir;

        private Server(WebApplication app, string dir, Uri address) : base(address)
        {
            _app = app;
            _dir = dir;
        }

        /// <summary>The server's own database, for filling a board straight in it.</summary>
        public Database Database => _app.Services.GetRequiredService<Database>();

        public static async Task<Server> StartAsync(string? postgres, int workers)
        {
            string dir = Path.Combine(Path.GetTempPath(), "quorvel-bench-records-" + Guid.NewGuid().ToString("N")[..8]);
            // Limits here exceed what the bench sends, so the verifiers set the pace and not the
            // throttling.
            var settings = new Dictionary<string, string?>
            {
                ["Records:Workers"] = workers.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Records:PollMilliseconds"] = "20",
                ["Records:Postgres"] = postgres ?? "",
                ["Records:AddressRequestsPerWindow"] = "1000000",
                ["Records:TokenRequestsPerWindow"] = "1000000",
                ["Records:SubmitsPerWindow"] = "100000",
                ["Logging:LogLevel:Default"] = "Warning",
            };
            var app = RecordsServer.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dir], b => b.Configuration.AddInMemoryCollection(settings));
            await app.StartAsync();
            // The address was asked for with port 0, so the real port is known only once the app
            // has started.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new Server(app, dir, new Uri(address));
        }

        /// <summary>
        /// Returns the id to pass to OutcomeAsync. Only status 202 counts as taken; the body is
        /// read first so that a refusal's message can show it.
        /// </summary>
        public async Task<string> SubmitAsync((string Id, string Token) player, byte[] replay)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new ByteArrayContent(replay) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            using var response = await Client.SendAsync(request);
            var body = await response.Content.ReadFromJsonAsync<JsonElement>();
            if ((int)response.StatusCode != 202) throw new InvalidOperationException("submission refused: " + body);
            return body.GetProperty("id").GetString()!;
        }

        /// <summary>
        /// Returns once the run is accepted and throws if it is refused; any other status means
        /// asking again. The 10 ms between questions is part of the waits measured, so they can
        /// read that much too long.
        /// </summary>
        public async Task OutcomeAsync(string id)
        {
            for (var clock = Stopwatch.StartNew(); clock.Elapsed < TimeSpan.FromMinutes(5); await Task.Delay(10))
            {
                var body = await Client.GetFromJsonAsync<JsonElement>("/runs/" + id);
                string status = body.GetProperty("status").GetString()!;
                if (status == "accepted") return;
                if (status == "refused") throw new InvalidOperationException($"run {id} refused: {body.GetProperty("reason").GetString()}");
            }
            throw new TimeoutException($"run {id} was not checked in time");
        }

        public async ValueTask DisposeAsync()
        {
            Client.Dispose();
            // The app is stopped and disposed before the folder is deleted, so that its database
            // is closed by then.
            await _app.StopAsync();
            await _app.DisposeAsync();
            try { Directory.Delete(_dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
