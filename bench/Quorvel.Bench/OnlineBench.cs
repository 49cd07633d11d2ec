using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Game.Services.Records;
using Quorvel.Server.Data;

namespace Quorvel.Bench;

/// <summary>
/// The records server from the game's side. "frame cost with uploads pending" is a level's frame
/// while twenty best runs wait for a server that is not there (the worker trying them again with its
/// back-off), beside "frame cost without uploads" (no records server set), in alternating runs.
/// "world board open" is the wall time from the Tab key on the local leaderboard to the end of the
/// frame that first shows the world board's rows, against a records server on loopback (SQLite)
/// whose board holds 1000 players: the first open, and the median of later ones.
/// </summary>
public sealed class OnlineBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        var (without, withoutBytes, pending, pendingBytes) = FrameCosts();
        report("frame cost without uploads", without, "µs");
        report("allocated per frame without uploads", withoutBytes, "bytes");
        report("frame cost with uploads pending", pending, "µs");
        report("allocated per frame with uploads pending", pendingBytes, "bytes");

        var (first, later) = BoardOpen().GetAwaiter().GetResult();
        report("world board open (first)", first, "ms");
        report("world board open", later, "ms");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "quorvel-bench-online-" + Guid.NewGuid().ToString("N")[..8]);

    private static int DeadPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // Two cores of the same level side by side, one with twenty runs waiting for a missing server: spans
    // of frames of each take turns, so that other work on the machine weighs on both alike.
    private static (double Without, double WithoutBytes, double Pending, double PendingBytes) FrameCosts()
    {
        string folder = TempFolder();
        RecordsService? records = null;
        var plain = Level(null);
        var waiting = Level(c =>
        {
            records = new RecordsService(c, "http://127.0.0.1:" + DeadPort(), folder, () => "Bench");
            c.Services.Set<IRecordsService>(records);
        });
        try
        {
            var tickets = Enumerable.Range(0, 20).Select(i => records!.Upload("level0", 40_000 + i, new byte[64 * 1024])).ToList();
            // Measured once the runs are on disk and the worker has found the server missing: the steady state of an outage.
            var wait = Stopwatch.StartNew();
            while ((records!.PendingUploads < 20 || tickets.Any(t => !t.Offline)) && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                waiting.Step(1.0 / 60);
                plain.Step(1.0 / 60);
            }
            var a = new List<(double Us, double Bytes)>();
            var b = new List<(double Us, double Bytes)>();
            // The order changes from span to span, so that neither case always runs first.
            for (int span = 0; span < 22; span++)
            {
                if (span % 2 == 0) a.Add((BenchGame.FrameCost(plain, warm: 60, frames: 600, out double x), x));
                b.Add((BenchGame.FrameCost(waiting, warm: 60, frames: 600, out double y), y));
                if (span % 2 == 1) a.Add((BenchGame.FrameCost(plain, warm: 60, frames: 600, out double z), z));
            }
            if (records.PendingUploads != 20) throw new InvalidOperationException($"{records.PendingUploads} runs pending, not 20");
            return (Median(a.Select(r => r.Us)), Median(a.Select(r => r.Bytes)), Median(b.Select(r => r.Us)), Median(b.Select(r => r.Bytes)));
        }
        finally
        {
            records?.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static EngineCore Level(Action<EngineCore>? services)
    {
        var core = BenchGame.Boot(joystick: true, services: c =>
        {
            c.Screen.Width = 1280;
            c.Screen.Height = 720;
            services?.Invoke(c);
        });
        core.LoadScene("level0");
        core.RunFrames(600);
        return core;
    }

    private static async Task<(double First, double Later)> BoardOpen()
    {
        await using var server = await RecordsBench.Server.StartAsync(null, 0);
        await BulkSeed.SeedAsync(server.Database, "level0", 1000, "bench");
        string folder = TempFolder();
        var input = new ScriptedInput();
        RecordsService? records = null;
        var core = BenchGame.Boot(joystick: true, services: c =>
        {
            c.Screen.Width = 1280;
            c.Screen.Height = 720;
            c.Input.AddSource(input);
            records = new RecordsService(c, server.Client.BaseAddress!.GetLeftPart(UriPartial.Authority), folder, () => "Bench");
            c.Services.Set<IRecordsService>(records);
        });
        try
        {
            core.LoadScene("menu");
            core.RunFrames(2);
            var local = new LocalGamesService(core, new GameSettings(), null);
            var times = new List<double>();
            for (int open = 0; open < 21; open++)
            {
                LeaderboardScreen.Open(core, local);
                core.RunFrames(2);
                var sw = Stopwatch.StartNew();
                input.KeyDown(Key.Tab);
                core.Step(1.0 / 60);
                input.KeyUp(Key.Tab);
                WorldBoardScreen? world = null;
                while (world?.Shown == null)
                {
                    if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the world board did not open");
                    core.Step(1.0 / 60);
                    world ??= core.Scene.FindComponent<WorldBoardScreen>();
                }
                // The frame after the rows were filled lays them out and draws them.
                core.Step(1.0 / 60);
                times.Add(sw.Elapsed.TotalMilliseconds);
                if (world.Shown.Rows.Count == 0) throw new InvalidOperationException("the board came back empty");
                world.dialog!.Close();
                core.RunFrames(2);
            }
            return (times[0], Median(times.Skip(1)));
        }
        finally
        {
            records?.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
