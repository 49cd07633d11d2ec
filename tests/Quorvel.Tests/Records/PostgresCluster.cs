using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quorvel.Tests.Records;

/// <summary>
/// The PostgreSQL server of the records tests: the one <c>QUORVEL_TEST_PG</c> names (CI starts
/// one), or else a throw-away cluster of the machine's PostgreSQL binaries, started once for the
/// test run on 127.0.0.1 and stopped when it ends. Each test server gets a database of its own.
/// Without either the tests fail and say why: they are never skipped.
/// </summary>
public static class PostgresCluster
{
    public const string Variable = "QUORVEL_TEST_PG";
    private static readonly Lazy<string> Admin = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A connection string to a new, empty database.</summary>
    public static async Task<string> NewDatabaseAsync()
    {
        var admin = new NpgsqlConnectionStringBuilder(Admin.Value);
        string name = "quorvel_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin.ConnectionString))
        {
            await c.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await create.ExecuteNonQueryAsync();
        }
        admin.Database = name;
        return admin.ConnectionString;
    }

    private static string Start()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given) return given;
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderByDescending(d => d).FirstOrDefault()
            : null;
        if (bin == null)
            throw new InvalidOperationException($"the records tests need PostgreSQL: set {Variable} to a connection string, or install Debian's postgresql package (apt-get install postgresql) so that a throw-away cluster can be started");
        string dir = Path.Combine(Path.GetTempPath(), "quorvel-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // PostgreSQL refuses to run as root: there it runs as the package's own user.
        bool root = Environment.UserName == "root";
        if (root) Run("chown", "postgres:postgres", dir);
        int port = FreePort();
        string data = Path.Combine(dir, "data");
        As(root, Path.Combine(bin, "initdb"), "-D", data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync");
        As(root, Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(dir, "log.txt"), "-w", "-o",
            $"-c listen_addresses=127.0.0.1 -p {port} -k {dir} -c fsync=off -c max_connections=300", "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { As(root, Path.Combine(bin, "pg_ctl"), "-D", data, "-m", "immediate", "-w", "stop"); Directory.Delete(dir, true); }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or UnauthorizedAccessException) { }
        };
        return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=50";
    }

    private static void As(bool root, string program, params string[] args)
    {
        if (root) Run("runuser", ["-u", "postgres", "--", program, .. args]);
        else Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = "/" };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new InvalidOperationException($"{program} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {output.Result}{errors.Result}");
    }

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
