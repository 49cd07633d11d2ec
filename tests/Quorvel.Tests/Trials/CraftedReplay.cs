/*
 * Builds replays in three steps: Header describes the start, Run records frames under it, and
 * Write encodes the run to disk. Callers may change the header in between to craft a special case.
 */
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Time;

namespace Quorvel.Tests.Trials;

/// <summary>Replay files made to order, with a valid check: a scene, a screen, and frames of a chosen time step.</summary>
public static class CraftedReplay
{
    public static ReplayHeader Header(string scene = "sandbox", int width = 1280, int height = 720) => new()
    {
        GameVersion = "dev",
        SceneName = scene,
        Seed = 1,
        ScreenWidth = width,
        ScreenHeight = height,
        ScreenDpi = 96f,
        Clock = new ClockState(0, 0, 0, 0, 1f),
    };

    public static ReplayRun Run(ReplayHeader header, int frames = 30, Func<int, double>? delta = null)
    {
        var recorder = new ReplayRecorder(frames * 32);
        var frame = new InputFrame();
        // The same empty frame is captured each time, so runs differ only in their time steps;
        // delta receives the frame index, and null means 1/60 second.
        for (int i = 0; i < frames; i++) recorder.Captured(frame, delta?.Invoke(i) ?? 1.0 / 60);
        return recorder.ToRun(header, ReplayRun.NoFinish);
    }

    public static string Write(string folder, ReplayRun run, string name = "crafted.qvreplay")
    {
        var path = Path.Combine(folder, name);
        // The folder must exist already, and a second run written under the same name replaces the
        // first.
        File.WriteAllBytes(path, ReplayFile.Encode(run));
        return path;
    }
}
