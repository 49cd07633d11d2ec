/*
 * Measures what analytics hits cost the calling thread, both in tight loops that log or build hits
 * and in whole menu frames that log one now and then. Run reports the figures; HitBuild and
 * FrameCost each get a booted menu from Boot, with a HitSender only when a host is given, and
 * dispose that sender when they finish. SilentCollector supplies the local address, so it must
 * outlive the measurement that uses its Host. Allocation comes from per-thread counters, so what
 * background threads allocate is not in the figures.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Bench;

/// <summary>
/// Analytics on the main thread: building and handing over one hit (time and bytes allocated),
/// and the frame cost of the menu scene while it logs a hit twice a second, with no collector
/// host set and with a collector that accepts connections and never answers.
/// </summary>
public sealed class AnalyticsBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        using (var silent = new SilentCollector())
        {
            var (ns, bytes) = HitBuild(silent.Host);
            report("analytics hit build", ns, "ns");
            report("analytics hit build allocated", bytes, "bytes");
            report("analytics hit address size", (double)AddressBytes(silent.Host), "bytes");
            report("analytics hit address build alone", BuildAlone(silent.Host), "ns");
        }
        // Runs of the two cases take turns, five each, and the medians are reported: other work on
        // the machine then weighs on both alike.
        FrameCost(null, out _);
        // The result of the run above is thrown away, which keeps first-time compilation out of
        // the first counted run.
        var none = new List<(double Us, double Bytes)>();
        var dead = new List<(double Us, double Bytes)>();
        for (int run = 0; run < 5; run++)
        {
            none.Add((FrameCost(null, out double a), a));
            // Each run gets its own collector, disposed at the end of the loop body, so held
            // connections do not pile up from run to run.
            using var collector = new SilentCollector();
            dead.Add((FrameCost(collector.Host, out double b), b));
        }
        report("frame cost with no collector", Median(none.Select(r => r.Us)), "µs");
        report("allocated per frame with no collector", Median(none.Select(r => r.Bytes)), "bytes");
        report("frame cost with a dead collector", Median(dead.Select(r => r.Us)), "µs");
        report("allocated per frame with a dead collector", Median(dead.Select(r => r.Bytes)), "bytes");
    }

    /// <summary>
    /// Takes the element at Length / 2 after sorting: index 2 of the five runs used here, or the
    /// upper of the two middle values for an even count. An empty sequence would throw.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// The returned sender is null exactly when host is null; otherwise the caller has to dispose
    /// it. Services are set before GameBoot.Install, and two frames are run after the menu loads so
    /// that measuring does not start on its first frame.
    /// </summary>
    private static (EngineCore Core, HitSender? Sender) Boot(string? host)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        core.Screen.Width = 1280;
        core.Screen.Height = 720;
        core.Services.Set(new PrefStore());
        core.Services.Set(new GameSettings { AnalyticsHost = host ?? "" });
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        HitSender? sender = null;
        if (host != null)
        {
            sender = new HitSender(core.Log);
            core.Services.Set(sender);
        }
        GameBoot.Install(core);
        core.LoadScene("menu");
        core.RunFrames(2);
        return (core, sender);
    }

    private static (double Ns, double Bytes) HitBuild(string host)
    {
        var (core, sender) = Boot(host);
        var analytics = GoogleAnalytics.Of(core)!;
        const int warm = 2000, runs = 20000;
        for (int i = 0; i < warm; i++) analytics.LogScreen("Level Random Medium Maze");
        // Both counter reads lie outside the timed span: this one comes before the start
        // timestamp, the other after the elapsed time is taken.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) analytics.LogScreen("Level Random Medium Maze");
        double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / runs;
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        sender!.Dispose();
        return (ns, bytes);
    }

    /// <summary>
    /// Needs no core and no sender. The fields are created once, outside the loop, so the figure
    /// covers Build only.
    /// </summary>
    private static double BuildAlone(string host)
    {
        var fields = new AnalyticsHit.Fields(host, "1280x720", "Quorvel", "UA-00000000-1", "com.quorvel.maze", Guid.Empty.ToString("D"), "1.0", "Level Random Medium Maze");
        for (int i = 0; i < 2000; i++) _ = AnalyticsHit.Build(fields);
        const int runs = 50000;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) _ = AnalyticsHit.Build(fields);
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / runs;
    }

    // The managed size of the address string itself: what one allocation per hit costs at least.
    private static long AddressBytes(string host)
    {
        var fields = new AnalyticsHit.Fields(host, "1280x720", "Quorvel", "UA-00000000-1", "com.quorvel.maze", Guid.Empty.ToString("D"), "1.0", "Level Random Medium Maze");
        // The difference covers everything a single Build call allocates on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = AnalyticsHit.Build(fields);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double FrameCost(string? host, out double allocatedPerFrame)
    {
        var (core, sender) = Boot(host);
        var analytics = GoogleAnalytics.Of(core)!;
        const int warm = 600, frames = 6000;
        long before = 0;
        var sw = new Stopwatch();
        // Warm-up and measurement share one loop so that the rhythm of hits carries on unbroken:
        // 20 hits fall in the 600 warm frames and 200 in the 6,000 counted ones.
        for (int i = 0; i < warm + frames; i++)
        {
            // The baseline is taken before frame 600 does its work, so the hit logged on that
            // frame is counted.
            if (i == warm)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
            }
            if (i % 30 == 0) analytics.LogScreen("Main Menu Maze");
            core.Step(1.0 / 60);
        }
        sw.Stop();
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        sender?.Dispose();
        // Milliseconds times 1000 gives microseconds: 600 ms over 6,000 frames is 100 µs a frame.
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
    }

    /// <summary>Accepts connections on the loopback address and never answers.</summary>
    private sealed class SilentCollector : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which Host reads back once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Holding the sockets keeps the connections open. The accept loop adds to the list from
        /// another thread, hence the lock.
        /// </summary>
        private readonly List<Socket> _held = new();
        private readonly CancellationTokenSource _stop = new();

        public SilentCollector()
        {
            _listener.Start(512);
            _ = Task.Run(async () =>
            {
                try
                {
                    // Ends only by an exception; the filter below swallows it once a stop has been
                    // requested.
                    while (true)
                    {
                        var s = await _listener.AcceptSocketAsync(_stop.Token);
                        lock (_held) _held.Add(s);
                    }
                }
                catch (Exception) when (_stop.IsCancellationRequested) { }
            });
        }

        public string Host => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

        public void Dispose()
        {
            // Cancelled before the listener stops, so that an accept failing because of Stop
            // already finds the token cancelled.
            _stop.Cancel();
            _listener.Stop();
            lock (_held) foreach (var s in _held) s.Dispose();
        }
    }
}
