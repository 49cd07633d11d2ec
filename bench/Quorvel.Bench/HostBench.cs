using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>
/// Host message dispatch in the running menu: a message delivered to its callback (time and bytes
/// allocated per message), the same through the queue the host's answers take (sent, then delivered
/// at the next frame's start), and a message that reaches no callback and is dropped.
/// </summary>
public sealed class HostBench : IBench
{
    private const int Warm = 50_000, Runs = 100_000;

    public void Run(Action<string, double, string> report)
    {
        var core = Boot();
        // The game's own warm-up: the callbacks' tables are built and the code is compiled at its final tier.
        Measure(() => HostMessages.Deliver(core, HostCallbacks.GUIControllerObject, HostCallbacks.GiftLevel_CallBack, "1"));
        var (ns, bytes) = Measure(() => HostMessages.Deliver(core, HostCallbacks.GUIControllerObject, HostCallbacks.GiftLevel_CallBack, "1"));
        report("host message dispatch", ns, "ns");
        report("host message dispatch allocated", bytes, "bytes");

        (ns, bytes) = Measure(() =>
        {
            HostMessages.Send(core, HostCallbacks.GUIControllerObject, HostCallbacks.GiftLevel_CallBack, "1");
            core.RunPosted();
        });
        report("host message dispatch through the queue", ns, "ns");
        report("host message dispatch through the queue allocated", bytes, "bytes");

        // A frame's worth of answers at once: 100 messages, one delivery step.
        (ns, bytes) = Measure(() =>
        {
            for (int i = 0; i < 100; i++) HostMessages.Send(core, HostCallbacks.GUIControllerObject, HostCallbacks.GiftLevel_CallBack, "1");
            core.RunPosted();
        }, batch: 100);
        report("host message dispatch through the queue, 100 a frame", ns, "ns");
        report("host message dispatch through the queue, 100 a frame, allocated", bytes, "bytes");

        (ns, bytes) = Measure(() => HostMessages.Deliver(core, HostCallbacks.GUIControllerObject, "Open_Rate", "1"));
        report("host message dropped", ns, "ns");
        report("host message dropped allocated", bytes, "bytes");
    }

    private static EngineCore Boot()
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        core.Screen.Width = 1280;
        core.Screen.Height = 720;
        core.Services.Set(new PrefStore());
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        GameBoot.Install(core);
        core.LoadScene("menu");
        core.RunFrames(2);
        return core;
    }

    /// <summary>Nanoseconds and bytes allocated per run of <paramref name="message"/>, after a warm-up: the median of five rounds.</summary>
    /// <param name="batch">How many messages one run of <paramref name="message"/> sends.</param>
    private static (double Ns, double Bytes) Measure(Action message, int batch = 1)
    {
        for (int i = 0; i < Warm / batch; i++) message();
        var rounds = Enumerable.Range(0, 5).Select(_ => Round(message, batch)).OrderBy(r => r.Ns).ToArray();
        return rounds[rounds.Length / 2];
    }

    private static (double Ns, double Bytes) Round(Action message, int batch)
    {
        int runs = Runs / batch;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) message();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (seconds * 1e9 / (runs * batch), (double)allocated / (runs * batch));
    }
}
