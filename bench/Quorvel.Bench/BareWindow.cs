/*
 * Gives the frame rate of a window that does nothing but clear and present. Fps opens the window,
 * discards 30 frames, then counts frames until the requested time has passed, and closes the
 * window even on failure.
 */
using System.Diagnostics;
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Bench;

/// <summary>An empty window with the game's own window flags, cleared and presented as fast as it goes.</summary>
internal static class BareWindow
{
    public const int Width = 1280, Height = 720;

    /// <summary>
    /// Linux needs either display variable to be non-empty; other systems are taken to have a
    /// display.
    /// </summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static double Fps(double seconds, int width = Width, int height = Height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib applies these flags when the window is created, so they must come before
        // InitWindow.
        Raylib.SetConfigFlags(GameWindow.Flags);
        Raylib.InitWindow(width, height, "Quorvel");
        try
        {
            Raylib.SetTargetFPS(0);
            for (int i = 0; i < 30; i++) EmptyFrame();
            int frames = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                EmptyFrame();
                frames++;
            }
            return frames / watch.Elapsed.TotalSeconds;
        }
        finally { Raylib.CloseWindow(); }
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
        Raylib.EndDrawing();
    }
}
