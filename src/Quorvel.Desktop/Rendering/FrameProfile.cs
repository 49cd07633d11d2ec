using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// Where a drawn frame's time goes: the shadow pass, the main (world) pass, the interface, the
/// present, and the rest (the core's update). Off by default. When on, each mark waits until
/// the GPU has finished the work queued so far, so the parts add up to the frame but the frame
/// itself runs a little slower: measure the frame rate with it off.
/// </summary>
internal sealed class FrameProfile
{
    private long _last;
    private long _frameStart;

    public bool Enabled { get; set; }
    public int Frames { get; private set; }
    public double ShadowMs { get; private set; }
    public double MainMs { get; private set; }
    public double InterfaceMs { get; private set; }
    public double PresentMs { get; private set; }
    /// <summary>Frame time not spent in the passes or the present: the core's update, sound, input.</summary>
    public double OtherMs { get; private set; }
    public double FrameMs { get; private set; }

    public void Reset()
    {
        Frames = 0;
        ShadowMs = MainMs = InterfaceMs = PresentMs = OtherMs = FrameMs = 0;
    }

    public void BeginFrame()
    {
        if (!Enabled) return;
        Finish();
        _frameStart = _last = Stopwatch.GetTimestamp();
    }

    /// <summary>The renderer starts: what ran before it is the core's update.</summary>
    public void BeginDraw() { if (Enabled) OtherMs += Lap(); }
    public void EndShadow() { if (Enabled) ShadowMs += Lap(); }
    public void EndMain() { if (Enabled) MainMs += Lap(); }
    public void EndInterface() { if (Enabled) InterfaceMs += Lap(); }

    /// <summary>After the window's buffer swap: closes the frame.</summary>
    public void EndPresent()
    {
        if (!Enabled) return;
        PresentMs += Lap();
        FrameMs += Stopwatch.GetElapsedTime(_frameStart, _last).TotalMilliseconds;
        Frames++;
    }

    /// <summary>Before the window's buffer swap: what ran since the interface (sound, end of frame) is the rest.</summary>
    public void BeginPresent() { if (Enabled) OtherMs += Lap(); }

    private double Lap()
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        return ms;
    }

    private static void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlFinish.Run();
    }

    /// <summary>glFinish of the system's OpenGL library; a no-op where it cannot be found.</summary>
    private static class GlFinish
    {
        private static readonly unsafe delegate* unmanaged<void> Function = Load();

        public static unsafe void Run()
        {
            if (Function != null) Function();
        }

        private static unsafe delegate* unmanaged<void> Load()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
                ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
            foreach (var name in names)
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                    return (delegate* unmanaged<void>)f;
            return null;
        }
    }
}
