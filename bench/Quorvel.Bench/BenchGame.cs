using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Scenes;

namespace Quorvel.Bench;

/// <summary>A headless core of the game's own scenes, booted as the game boots: preferences in memory and a silent recording host.</summary>
internal static class BenchGame
{
    /// <param name="joystick">A control mode stored first (null: none).</param>
    /// <param name="services">Further services, set before the game boots.</param>
    public static EngineCore Boot(bool? joystick = null, PrefStore? prefs = null, Action<EngineCore>? services = null)
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        prefs ??= new PrefStore();
        if (joystick is bool j) ControlMode.Store(prefs, j);
        core.Services.Set(prefs);
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        services?.Invoke(core);
        GameBoot.Install(core);
        return core;
    }

    /// <summary>
    /// Options for a core that measures frame rates, set as a service before it boots: no frame cap
    /// and no wait for the screen, as bench/peer.sh runs the game (under a virtual display either
    /// would hold every level at 60 fps).
    /// </summary>
    public static GameOptions Uncapped() => new() { FrameRateCap = 0, VSync = false };

    /// <summary>
    /// Steps <paramref name="warm"/> frames of 1/60 s, then measures <paramref name="frames"/> more: microseconds and
    /// bytes allocated per frame. <paramref name="beforeFrame"/>, given the frame's number from the first warm one,
    /// runs before each frame (a scripted player's input).
    /// </summary>
    public static double FrameCost(EngineCore core, int warm, int frames, out double allocatedPerFrame, Action<int>? beforeFrame = null)
    {
        for (int i = 0; i < warm; i++)
        {
            beforeFrame?.Invoke(i);
            core.Step(1.0 / 60);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = warm; i < warm + frames; i++)
        {
            beforeFrame?.Invoke(i);
            core.Step(1.0 / 60);
        }
        double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        allocatedPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return us;
    }
}
